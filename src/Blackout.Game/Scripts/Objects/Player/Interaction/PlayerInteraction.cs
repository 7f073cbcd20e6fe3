using Blackout.Net;

namespace Blackout.Game.Objects.Player.Interaction;

/// <summary>Aiming at and using interactables.</summary>
public sealed class PlayerInteraction : NetworkBehaviour
{
    /// <summary>The looked-at interactable accepts this player.</summary>
    public bool CanInteract { get; private set; }

    /// <summary>This player is the one using the looked-at interactable.</summary>
    public bool IsInteract { get; private set; }

    /// <summary>The interactable looked at, or none.</summary>
    public IInteractable? LookInteractable { get; private set; }

    /// <summary>Uses the looked-at interactable, for the local player.</summary>
    public void Interact()
    {
    }
}
