using System.Numerics;
using Blackout.Engine;
using Blackout.Game.Input;

namespace Blackout.Benchmarks.Game.Movement;

/// <summary>Walks forwards and turns while <see cref="Walking"/> is set.</summary>
public sealed class BenchWalker : Behaviour, IPlayerInput
{
    public static bool Walking { get; set; }

    public Vector2 Movement => Walking ? new Vector2(0f, 1f) : Vector2.Zero;

    public Vector2 Look => Walking ? new Vector2(20f, 0f) : Vector2.Zero;

    // A steady turn of 20 degrees a second.
    public float TakeTurn(float tickDelta) => Look.X;
}
