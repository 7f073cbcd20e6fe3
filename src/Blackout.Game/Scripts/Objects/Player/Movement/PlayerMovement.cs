using Blackout.Net;

namespace Blackout.Game.Objects.Player.Movement;

/// <summary>Predicted movement of a player object.</summary>
public sealed class PlayerMovement : NetworkBehaviour
{
    /// <summary>The player is walking.</summary>
    public bool IsMove { get; private set; }
}
