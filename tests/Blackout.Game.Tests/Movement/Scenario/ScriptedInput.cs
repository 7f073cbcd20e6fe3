using Blackout.Engine;
using System.Numerics;
using Blackout.Game.Input;

namespace Blackout.Game.Tests.Movement.Scenario;

/// <summary>Stands in for the HUD: every player on a peer reads the same scripted values.</summary>
public sealed class ScriptedInput : Behaviour, IPlayerInput
{
    public static Vector2 NextMovement { get; set; }

    public static Vector2 NextLook { get; set; }

    public Vector2 Movement => NextMovement;

    public Vector2 Look => NextLook;

    // The scripted sideways look is the yaw rate itself.
    public float TakeTurn(float tickDelta) => NextLook.X;
}
