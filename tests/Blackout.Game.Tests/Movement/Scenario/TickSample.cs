namespace Blackout.Game.Tests.Movement.Scenario;

/// <summary>One tick of one player as its peer saw it after the tick callbacks, before physics.</summary>
/// <remarks>Peers hand it over as a float array: their own copy of this type is not the test's.</remarks>
public readonly record struct TickSample(float X, float Y, float Z, float Vx, float Vy, float Vz, float Yaw, bool IsMove, bool IsStep)
{
    public float[] ToArray() => [X, Y, Z, Vx, Vy, Vz, Yaw, IsMove ? 1 : 0, IsStep ? 1 : 0];

    public static TickSample From(float[] a) => new(a[0], a[1], a[2], a[3], a[4], a[5], a[6], a[7] != 0, a[8] != 0);

    public static TickSample[] From(float[][] samples) => [.. samples.Select(From)];
}
