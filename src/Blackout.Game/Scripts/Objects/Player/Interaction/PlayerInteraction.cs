using Blackout.Net;

namespace Blackout.Game.Objects.Player.Interaction;

/// <summary>Aiming at and using interactables.</summary>
public sealed class PlayerInteraction : NetworkBehaviour
{
    /// <summary>The player is using an interactable.</summary>
    public bool IsInteract { get; private set; }
}
