using System.Numerics;

namespace Blackout.Game.Input;

/// <summary>The player's steering this frame: the joystick and the scaled look drag.</summary>
public interface IPlayerInput
{
    /// <summary>The joystick direction, length at most 1.</summary>
    Vector2 Movement { get; }

    /// <summary>The drag of this frame in HUD reference pixels, scaled by the look sensitivity.</summary>
    Vector2 Look { get; }

    /// <summary>
    /// The turn for the tick about to run, as a yaw rate in degrees per second over <paramref name="tickDelta"/>:
    /// everything dragged sideways since the previous tick, so frames between two ticks all count and
    /// a second tick in the same frame turns no further.
    /// </summary>
    float TakeTurn(float tickDelta);
}
