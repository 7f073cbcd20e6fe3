/*
 * Computes sound effects sample by sample from sines, envelopes and filtered noise. Each
 * Synthesize method sizes a buffer from SynthRate, fills it, has Normalize scale it to a chosen
 * peak and wraps it in a clip. Randomness comes from a Noise seeded by the caller, so equal seeds
 * give equal samples. The mix factors inside a loop set only the balance between parts, since
 * Normalize decides the final level.
 */
namespace Blackout.Engine.Audio;

public sealed partial class AudioClip
{
    /// <summary>Rate the synthesised clips use.</summary>
    public const int SynthRate = 22050;

    /// <summary>A dull step on concrete: a short low thump with gritty noise.</summary>
    public static AudioClip SynthesizeFootstep(int seed = 1)
    {
        var n = (int)(SynthRate * 0.18f);
        var s = new float[n];
        var rng = new Noise(seed);
        float lp = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SynthRate;
            // Falls to about 0.006 by the end at 0.18 s, so the cut-off is not heard as a click.
            var env = MathF.Exp(-t * 28f);
            // A one-pole low-pass: lp moves 18% of the way to each new noise value, which dulls
            // the hiss. It must carry over between samples.
            lp += (rng.Next() - lp) * 0.18f;
            // The frequency factor drops from 110 towards 70, giving the thump its falling pitch.
            var thump = MathF.Sin(MathF.Tau * (70f + 40f * MathF.Exp(-t * 40f)) * t) * MathF.Exp(-t * 35f);
            s[i] = (lp * 1.6f * env + thump * 0.6f) * 0.8f;
        }
        return new AudioClip(Normalize(s, 0.8f), SynthRate, "footstep");
    }

    /// <summary>
    /// A generator's hum that loops without a click: every partial completes whole cycles over the
    /// clip, and a slow flutter rides on top.
    /// </summary>
    public static AudioClip SynthesizeGeneratorHum(float seconds = 2f)
    {
        var n = (int)(SynthRate * seconds);
        var s = new float[n];
        // Taken from the truncated sample count, not from seconds, so that whole cycles fit the
        // real buffer.
        var length = (float)n / SynthRate;
        // Whole cycles over the clip so that its end meets its start.
        float Whole(float hz) => MathF.Round(hz * length) / length;
        // For 1.5 s, 253 Hz would make 379.5 cycles; it is rounded to 380, or about 253.3 Hz. The
        // flutter needs whole cycles too, or the volume would jump at the seam.
        float f1 = Whole(50f), f2 = Whole(100f), f3 = Whole(150f), f4 = Whole(253f), flutter = Whole(6f);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SynthRate;
            var wobble = 1f + 0.15f * MathF.Sin(MathF.Tau * flutter * t);
            s[i] = (0.5f * MathF.Sin(MathF.Tau * f1 * t)
                    + 0.3f * MathF.Sin(MathF.Tau * f2 * t)
                    + 0.12f * MathF.Tanh(3f * MathF.Sin(MathF.Tau * f3 * t))
                    + 0.08f * MathF.Sin(MathF.Tau * f4 * t)) * wobble;
        }
        return new AudioClip(Normalize(s, 0.6f), SynthRate, "generator-hum");
    }

    /// <summary>A low, rough growl that swells and fades.</summary>
    public static AudioClip SynthesizeManiacGrowl(int seed = 1)
    {
        var n = (int)(SynthRate * 1.6f);
        var s = new float[n];
        var rng = new Noise(seed);
        float phase = 0, lp = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SynthRate;
            // Half a sine over the clip's 1.6 s, then squared: silent at both ends, with a softer
            // rise and fall. The divisor must match the length used for n.
            var env = MathF.Sin(MathF.PI * t / 1.6f);
            env *= env;
            var hz = 62f + 10f * MathF.Sin(MathF.Tau * 3.1f * t) + 6f * rng.Next();
            // The pitch changes with every sample, so phase is accumulated; computing it as hz
            // times t would make the wave jump.
            phase += MathF.Tau * hz / SynthRate;
            var buzz = MathF.Sin(phase) + 0.5f * MathF.Sin(2 * phase + 0.3f) + 0.35f * MathF.Sin(3 * phase);
            lp += (rng.Next() - lp) * 0.08f;
            var rasp = 0.7f + 0.3f * MathF.Sin(MathF.Tau * 23f * t);
            s[i] = (buzz * 0.6f * rasp + lp * 1.2f) * env;
        }
        return new AudioClip(Normalize(s, 0.9f), SynthRate, "maniac-growl");
    }

    /// <summary>Heavy breathing: two breaths of filtered noise.</summary>
    public static AudioClip SynthesizeBreath(int seed = 1)
    {
        var n = (int)(SynthRate * 2.4f);
        var s = new float[n];
        var rng = new Noise(seed);
        float lp = 0, bp = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SynthRate;
            // Each 1.2 s breath has a 0.5 s arc and a weaker 0.7 s arc. At t = 1.45, cycle is 0.25
            // and env peaks at 1; at t = 0.85 it peaks at 0.6. Both arcs meet at zero.
            var cycle = t % 1.2f;
            var env = cycle < 0.5f ? MathF.Sin(MathF.PI * cycle / 0.5f) : 0.6f * MathF.Sin(MathF.PI * (cycle - 0.5f) / 0.7f);
            lp += (rng.Next() - lp) * 0.25f;
            // bp follows lp slowly, so subtracting it below removes the lowest rumble and leaves a
            // band of noise.
            bp += (lp - bp) * 0.05f;
            s[i] = (lp - bp) * env;
        }
        return new AudioClip(Normalize(s, 0.7f), SynthRate, "breath");
    }

    /// <summary>A short UI click.</summary>
    public static AudioClip SynthesizeClick()
    {
        var n = (int)(SynthRate * 0.04f);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SynthRate;
            s[i] = MathF.Sin(MathF.Tau * 1800f * t) * MathF.Exp(-t * 160f) + 0.3f * MathF.Sin(MathF.Tau * 900f * t) * MathF.Exp(-t * 90f);
        }
        return new AudioClip(Normalize(s, 0.6f), SynthRate, "click");
    }

    /// <summary>A rising and falling siren that loops (whole sweeps).</summary>
    public static AudioClip SynthesizeAlarm(float seconds = 2f, float sweepsPerSecond = 0.5f)
    {
        var n = (int)(SynthRate * seconds);
        var s = new float[n];
        // A whole number of sweeps brings the pitch back to its start at the loop; a short clip
        // still gets one.
        var sweeps = Math.Max(1, MathF.Round(seconds * sweepsPerSecond));
        float phase = 0;
        for (var i = 0; i < n; i++)
        {
            var u = (float)i / n;
            // Starts at 600 Hz, reaches 950 Hz halfway through a sweep and returns.
            var hz = 600f + 350f * (0.5f - 0.5f * MathF.Cos(MathF.Tau * sweeps * u));
            phase += MathF.Tau * hz / SynthRate;
            s[i] = MathF.Sin(phase) * 0.7f + 0.2f * MathF.Sin(2 * phase);
        }
        // Fade the last few milliseconds into the first sample's phase to avoid a click at the seam.
        var fade = Math.Min(n, SynthRate / 200);
        // Runs backwards from the end: i = 0 silences the last sample, and earlier ones keep more
        // of their level.
        for (var i = 0; i < fade; i++) s[n - 1 - i] *= (float)i / fade;
        return new AudioClip(Normalize(s, 0.7f), SynthRate, "alarm");
    }

    /// <summary>
    /// Scales the array in place and returns the same one. With a largest magnitude of 1.25 and
    /// peak 0.8, every sample is multiplied by 0.64.
    /// </summary>
    private static float[] Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        // An empty or silent buffer has no peak to divide by.
        if (max <= 0) return s;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>
    /// A mutable struct: Next must run on one variable, as a copy would repeat the sequence.
    /// </summary>
    private struct Noise(int seed)
    {
        /// <summary>
        /// Setting the lowest bit keeps the state nonzero; the shifts and xors in Next could never
        /// leave zero.
        /// </summary>
        private uint _state = (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            // The top 24 bits divided by 2^23 give 0 up to just under 2, so the result lies in
            // [-1, 1).
            return (_state >> 8) / 8388608f - 1f;
        }
    }
}
