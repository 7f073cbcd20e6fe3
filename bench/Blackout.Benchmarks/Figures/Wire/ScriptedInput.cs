using System.Numerics;
using Blackout.Game.Input;

namespace Blackout.Benchmarks.Figures.Wire;

/// <summary>Walks forwards while turning at a rate that sways from 90 degrees a second left to right every 4 s, so no two ticks steer alike.</summary>
internal sealed class ScriptedInput : IPlayerInput
{
    private double _seconds;

    public bool Walking { get; set; }

    public Vector2 Movement => Walking ? Vector2.UnitY : Vector2.Zero;

    public Vector2 Look => Vector2.Zero;

    public void Advance(float seconds) => _seconds += seconds;

    public float TakeTurn(float tickDelta) => Walking ? (float)(90 * Math.Sin(_seconds * Math.PI / 2)) : 0f;
}
