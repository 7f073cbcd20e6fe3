using Blackout.Engine;
using Blackout.Game.Objects.Player;

namespace Blackout.Game.Objects;

/// <summary>Something a player can aim at and use (the generators).</summary>
public interface IInteractable
{
    /// <summary>The interactable's transform.</summary>
    Transform GetTransform();

    /// <summary>The prompt for the current state, in the selected language.</summary>
    string InteractionPrompt { get; }

    /// <summary>True while <paramref name="player"/> is the one using it.</summary>
    bool IsInteract(PlayerBehavior player);

    /// <summary>True when <paramref name="player"/> may use it now.</summary>
    bool CanInteract(PlayerBehavior player);

    /// <summary>Starts or stops the use by <paramref name="player"/>. Server-only.</summary>
    void Interact(PlayerBehavior player);

    /// <summary>Asks the server to run <see cref="Interact"/> for <paramref name="player"/>.</summary>
    void Interact_RPC(PlayerBehavior player);

    /// <summary>Progress of the current use, 0 to 1.</summary>
    float GetRepairProgress();
}
