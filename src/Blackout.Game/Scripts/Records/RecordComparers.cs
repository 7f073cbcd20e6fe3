using Blackout.Net.Serialization;

namespace Blackout.Game.Records;

/// <summary>The equality and default tests the framework applies to game values. Ticks are never looked at.</summary>
public static class RecordComparers
{
    /// <summary>All three floats are 0 (-0 included).</summary>
    public static bool IsDefault(MoveData value) => value.Horizontal == 0f && value.Vertical == 0f && value.Rotation == 0f;

    /// <summary>The three floats are pairwise equal.</summary>
    public static bool AreEqual(MoveData a, MoveData b) => a.Horizontal == b.Horizontal && a.Vertical == b.Vertical && a.Rotation == b.Rotation;

    /// <summary>Plain floating-point equality: 0 equals -0 and a NaN equals nothing.</summary>
    public static bool AreEqual(float a, float b) => a == b;

    /// <summary>Installs the tests into <see cref="NetComparers"/>.</summary>
    public static void Register()
    {
        NetComparers.Register<MoveData>(AreEqual, IsDefault);
        NetComparers.Register<float>(AreEqual);
    }
}
