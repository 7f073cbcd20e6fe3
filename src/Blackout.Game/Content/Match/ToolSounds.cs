using Blackout.Engine.Audio;

namespace Blackout.Game.Content.Match;

/// <summary>Synthesised sounds of working on a generator.</summary>
internal static class ToolSounds
{
    /// <summary>A wrench on steel: two inharmonic ringing partials over a short scrape.</summary>
    public static AudioClip Clank()
    {
        const int rate = AudioClip.SynthRate;
        var samples = new float[(int)(rate * 0.35f)];
        var noise = 12345u;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            noise = noise * 1664525u + 1013904223u;
            var scrape = ((noise >> 9) / 4194304f - 1f) * MathF.Exp(-t * 60f);
            var ring = 0.6f * MathF.Sin(MathF.Tau * 1130f * t) + 0.4f * MathF.Sin(MathF.Tau * 2710f * t);
            samples[i] = 0.5f * (0.6f * scrape + ring * MathF.Exp(-t * 14f));
        }
        return new AudioClip(samples, rate, "wrench-clank");
    }
}
