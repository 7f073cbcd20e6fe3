using System.Numerics;

namespace Blackout.Game.Input;

/// <summary>The player's steering this frame: the joystick and the scaled look drag.</summary>
public interface IPlayerInput
{
    /// <summary>The joystick direction, length at most 1.</summary>
    Vector2 Movement { get; }

    /// <summary>The drag of this frame scaled by the look sensitivity.</summary>
    Vector2 Look { get; }
}
