/*
 * Stores one transform's position and rotation keys and interpolates them at a given time. Both
 * samplers take a key index and a fraction from Locate, which needs the keys in ascending time
 * order because it searches by halving.
 */
using System.Numerics;

namespace Blackout.Engine.Animation;

/// <summary>Keyframes of one child transform, addressed by its path below the animator ("Body/LeftLeg").</summary>
internal sealed class TransformTrack(string path)
{
    public string Path { get; } = path;

    public List<(float Time, Vector3 Value)> Positions { get; } = [];

    public List<(float Time, Quaternion Value)> Rotations { get; } = [];

    public bool SamplePosition(float time, out Vector3 value)
    {
        value = default;
        // False tells the caller to leave the transform's position alone.
        if (Positions.Count == 0) return false;
        var (i, t) = Locate(Positions, time);
        value = i + 1 < Positions.Count ? Vector3.Lerp(Positions[i].Value, Positions[i + 1].Value, t) : Positions[i].Value;
        return true;
    }

    public bool SampleRotation(float time, out Quaternion value)
    {
        value = Quaternion.Identity;
        if (Rotations.Count == 0) return false;
        var (i, t) = Locate(Rotations, time);
        value = i + 1 < Rotations.Count ? Quaternion.Slerp(Rotations[i].Value, Rotations[i + 1].Value, t) : Rotations[i].Value;
        return true;
    }

    /// <summary>The key at or before <paramref name="time"/> and how far it is towards the next one.</summary>
    private static (int Index, float T) Locate<T>(List<(float Time, T Value)> keys, float time)
    {
        // Times outside the keys hold the first or last value.
        if (time <= keys[0].Time) return (0, 0f);
        var hi = keys.Count - 1;
        if (time >= keys[hi].Time) return (hi, 0f);
        var lo = 0;
        // Keeps keys[lo].Time <= time < keys[hi].Time. With keys at 0, 0.5 and 1 and time 0.75, it
        // ends at lo 1, hi 2, and the fraction is 0.5.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var span = keys[hi].Time - keys[lo].Time;
        return (lo, span > 0 ? (time - keys[lo].Time) / span : 0f);
    }
}
