namespace Blackout.Engine.Audio;

/// <summary>A mono sound held in memory: float samples in [-1, 1] at a sample rate.</summary>
public sealed partial class AudioClip
{
    /// <summary>Wraps samples.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sample rate is not positive.</exception>
    public AudioClip(float[] samples, int sampleRate, string name = "clip")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Samples = samples;
        SampleRate = sampleRate;
        Name = name;
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; }

    /// <summary>The samples.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Loads a WAV file (8, 16, 24 or 32-bit integer PCM, or 32-bit float; channels are mixed to mono).</summary>
    /// <exception cref="InvalidDataException">The file is not a WAV file this reader understands.</exception>
    public static AudioClip LoadWav(string path)
    {
        using var stream = File.OpenRead(path);
        return ReadWav(stream, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a WAV stream.</summary>
    /// <exception cref="InvalidDataException">The data is not a WAV file this reader understands.</exception>
    public static AudioClip ReadWav(Stream stream, string name = "wav")
    {
        using var r = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        try
        {
            if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("Not a RIFF file.");
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("Not a WAVE file.");
            int format = 0, channels = 0, rate = 0, bits = 0;
            while (true)
            {
                var id = new string(r.ReadChars(4));
                var size = r.ReadInt32();
                if (size < 0) throw new InvalidDataException("Bad chunk size.");
                if (id == "fmt ")
                {
                    format = r.ReadUInt16();
                    channels = r.ReadUInt16();
                    rate = r.ReadInt32();
                    r.ReadInt32();
                    r.ReadUInt16();
                    bits = r.ReadUInt16();
                    // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format GUID.
                    if (format == 0xFFFE && size >= 40)
                    {
                        r.ReadBytes(8);
                        format = r.ReadUInt16();
                        r.ReadBytes(size - 26);
                    }
                    else r.ReadBytes(size - 16);
                }
                else if (id == "data")
                {
                    if (channels <= 0 || rate <= 0) throw new InvalidDataException("The data chunk comes before the format.");
                    var data = r.ReadBytes(size);
                    return new AudioClip(Decode(data, format, channels, bits), rate, name);
                }
                else r.ReadBytes(size + (size & 1));
            }
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("The WAV file ends early.", e);
        }
    }

    private static float[] Decode(byte[] data, int format, int channels, int bits)
    {
        var bytes = bits / 8;
        if (!(format == 1 && bytes is 1 or 2 or 3 or 4) && !(format == 3 && bytes == 4))
            throw new InvalidDataException($"Unsupported WAV encoding (format {format}, {bits} bits).");
        var frames = data.Length / (bytes * channels);
        var result = new float[frames];
        var span = data.AsSpan();
        for (var f = 0; f < frames; f++)
        {
            float sum = 0;
            for (var c = 0; c < channels; c++)
            {
                var s = span.Slice((f * channels + c) * bytes, bytes);
                sum += (format, bytes) switch
                {
                    (3, 4) => BitConverter.ToSingle(s),
                    (_, 1) => (s[0] - 128) / 128f,
                    (_, 2) => BitConverter.ToInt16(s) / 32768f,
                    (_, 3) => ((s[0] << 8) | (s[1] << 16) | (s[2] << 24)) / 2147483648f,
                    _ => BitConverter.ToInt32(s) / 2147483648f,
                };
            }
            result[f] = sum / channels;
        }
        return result;
    }
}
