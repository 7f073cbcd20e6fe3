/*
 * Lets a test decide whether a target accepts a player or is in use, and counts the server calls
 * made on it.
 */
using Blackout.Engine;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;

namespace Blackout.Game.Tests.Interaction;

/// <summary>An interactable whose answers the test sets, counting the server calls it is asked for.</summary>
public sealed class FakeInteractable : Behaviour, IInteractable
{
    public bool Accepts { get; set; } = true;

    public bool Using { get; set; }

    public int ServerCalls { get; private set; }

    public string InteractionPrompt => Name;

    public Transform GetTransform() => Transform;

    public bool IsInteract(PlayerBehavior player) => Using;

    public bool CanInteract(PlayerBehavior player) => Accepts;

    /// <summary>
    /// Left empty and uncounted, so ServerCalls reflects Interact_RPC alone.
    /// </summary>
    public void Interact(PlayerBehavior player) { }

    public void Interact_RPC(PlayerBehavior player) => ServerCalls++;

    public float GetRepairProgress() => 0f;
}
