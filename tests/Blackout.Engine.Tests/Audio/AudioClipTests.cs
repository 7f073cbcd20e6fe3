/*
 * Checks the sound of the built-in synthesized clips and the reading of WAV data into mono float
 * samples. The synthesized clips are judged by length, range, peak and loop seam. For the reader,
 * the Wav helper builds files in memory from a format and a callback that writes the samples, and
 * ReadWav must decode them or throw InvalidDataException.
 */
using Blackout.Engine.Audio;

namespace Blackout.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// The name goes into the assertion messages, so that a failure tells which sound it was.
    /// </summary>
    public static TheoryData<string, AudioClip> Synthesized => new()
    {
        { "footstep", AudioClip.SynthesizeFootstep() },
        { "hum", AudioClip.SynthesizeGeneratorHum() },
        { "growl", AudioClip.SynthesizeManiacGrowl() },
        { "breath", AudioClip.SynthesizeBreath() },
        { "click", AudioClip.SynthesizeClick() },
        { "alarm", AudioClip.SynthesizeAlarm() },
    };

    [Theory]
    [MemberData(nameof(Synthesized))]
    public void SynthesizedClipsAreAudibleAndInRange(string name, AudioClip clip)
    {
        Assert.True(clip.Length > 0.01f, name);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.3f, $"{name} is nearly silent");
    }

    /// <summary>
    /// A whole second holds whole cycles of any tone of whole hertz, so its ends meet by
    /// themselves. In 2.5 s a 55 Hz tone would make 137.5 cycles, so there the synthesis has to fit
    /// the loop on purpose.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void TheHumLoopsWithoutAJump(float seconds)
    {
        var s = AudioClip.SynthesizeGeneratorHum(seconds).Samples;
        // Across the seam the wave moves no more than it does in the steps either side of it.
        var localStep = MathF.Max(MathF.Abs(s[1] - s[0]), MathF.Abs(s[^1] - s[^2]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= localStep * 1.5f, "the end does not meet the start");
    }

    [Fact]
    public void ReadsStereo16BitPcmAsMono()
    {
        using var wav = Wav(format: 1, channels: 2, rate: 8000, bits: 16, w =>
        {
            // The channels are averaged: 16384 and -16384 cancel to 0, while two full-scale
            // samples stay at about 1.
            w.Write((short)16384); w.Write((short)-16384);
            w.Write((short)32767); w.Write((short)32767);
        });
        var clip = AudioClip.ReadWav(wav);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(2, clip.Samples.Length);
        Assert.Equal(0f, clip.Samples[0], 4);
        Assert.Equal(1f, clip.Samples[1], 3);
    }

    [Fact]
    public void ReadsFloatWav()
    {
        using var wav = Wav(format: 3, channels: 1, rate: 44100, bits: 32, w => { w.Write(0.25f); w.Write(-0.5f); });
        // Both values are exact in binary floating point, so no tolerance is needed.
        Assert.Equal([0.25f, -0.5f], AudioClip.ReadWav(wav).Samples);
    }

    [Fact]
    public void RejectsWhatIsNotAWav()
    {
        // Three ways to be wrong: another RIFF form type, a stream that ends after four bytes, and
        // a proper WAV container with a compressed format. The short stream too must give
        // InvalidDataException, not an end-of-stream error.
        Assert.Throws<InvalidDataException>(() => AudioClip.ReadWav(new MemoryStream("RIFF\0\0\0\0AVI "u8.ToArray())));
        Assert.Throws<InvalidDataException>(() => AudioClip.ReadWav(new MemoryStream("RIFF"u8.ToArray())));
        using var adpcm = Wav(format: 2, channels: 1, rate: 8000, bits: 4, w => w.Write(0));
        Assert.Throws<InvalidDataException>(() => AudioClip.ReadWav(adpcm));
    }

    private static MemoryStream Wav(int format, int channels, int rate, int bits, Action<BinaryWriter> data)
    {
        var body = new MemoryStream();
        // The samples are written to their own stream first, because the data chunk's size comes
        // before its content.
        using (var w = new BinaryWriter(body, System.Text.Encoding.ASCII, leaveOpen: true)) data(w);
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
            // An unrelated chunk first: readers must skip what they do not know.
            w.Write("LIST"u8); w.Write(3); w.Write(new byte[4]);
            w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
            // Bytes per second, then bytes per frame: 16-bit stereo at 8000 Hz gives 32000 and 4.
            w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
            w.Write("data"u8); w.Write((int)body.Length); w.Write(body.ToArray());
        }
        ms.Position = 0;
        return ms;
    }
}
