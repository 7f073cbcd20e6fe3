using System.Numerics;
using Blackout.Net.Serialization;

namespace Blackout.Net.Prediction;

/// <summary>An object's pose as observers get it: position in whole millimetres, packed rotation.</summary>
internal readonly record struct Pose(int X, int Y, int Z, uint Rotation)
{
    private const float PerMetre = 1000f;

    public static Pose From(Vector3 position, Quaternion rotation) => new(
        Quantize(position.X), Quantize(position.Y), Quantize(position.Z), QuaternionPacker.Pack(rotation));

    public Vector3 Position => new Vector3(X, Y, Z) / PerMetre;

    public Quaternion Orientation => QuaternionPacker.Unpack(Rotation);

    // Clamped so a body flung into the void still encodes; nothing in a map is that far out.
    private static int Quantize(float metres) => (int)Math.Clamp(MathF.Round(metres * PerMetre), -1e9f, 1e9f);
}
