using System.Numerics;

namespace Blackout.Net.Serialization;

/// <summary>
/// The 4-byte smallest-three form of a unit quaternion: bits 30-31 hold the index of the component
/// with the largest magnitude, then three 10-bit fields hold the other components in x, y, z, w order,
/// each mapped from [-1/√2, 1/√2]. The quaternion is negated first when needed so that the dropped
/// component is positive, which lets the reader rebuild it from the unit length.
/// </summary>
public static class QuaternionPacker
{
    private const float Range = 0.70710678f;
    private const int Bits = 10;
    private const uint Max = (1u << Bits) - 1;

    /// <summary>Largest error of one component after a round trip.</summary>
    public const float Precision = 2f * Range / Max;

    /// <summary>Packs a quaternion; it is normalised first.</summary>
    public static uint Pack(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        if (float.IsNaN(q.X)) q = Quaternion.Identity;
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        var largest = 0;
        for (var i = 1; i < 4; i++)
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        var sign = c[largest] < 0 ? -1f : 1f;
        var packed = (uint)largest << 30;
        var shift = 20;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            var v = Math.Clamp(c[i] * sign, -Range, Range);
            var q10 = (uint)MathF.Round((v + Range) / (2f * Range) * Max);
            packed |= q10 << shift;
            shift -= Bits;
        }
        return packed;
    }

    /// <summary>Rebuilds a unit quaternion from its packed form.</summary>
    public static Quaternion Unpack(uint packed)
    {
        var largest = (int)(packed >> 30);
        Span<float> c = stackalloc float[4];
        var shift = 20;
        var sumSquares = 0f;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            var q10 = (packed >> shift) & Max;
            var v = q10 / (float)Max * (2f * Range) - Range;
            c[i] = v;
            sumSquares += v * v;
            shift -= Bits;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sumSquares));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
