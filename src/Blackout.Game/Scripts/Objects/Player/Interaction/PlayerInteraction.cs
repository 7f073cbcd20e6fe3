using Blackout.Engine;
using Blackout.Engine.Physics;
using Blackout.Net;

namespace Blackout.Game.Objects.Player.Interaction;

/// <summary>
/// What a player looks at and may use. Every peer computes it for every player object, each frame, from
/// a short ray from the eyes towards the look target; the server's result is what keeps a repair going.
/// </summary>
public sealed class PlayerInteraction : NetworkBehaviour
{
    private Transform? _playerEyes;
    private int _interactableMask;
    private float _interactionDistance = 1.5f;

    private PlayerBehavior _player = null!;
    private PlayerCamera? _playerCamera;

    /// <summary>The origin of the ray; without it the looked-at state never changes.</summary>
    public Transform? PlayerEyes { get => _playerEyes; set => _playerEyes = value; }

    /// <summary>The layers the ray hits.</summary>
    public int InteractableMask { get => _interactableMask; set => _interactableMask = value; }

    /// <summary>The ray's length in metres.</summary>
    public float InteractionDistance { get => _interactionDistance; set => _interactionDistance = value; }

    /// <summary>The looked-at interactable accepts this player.</summary>
    public bool CanInteract { get; private set; }

    /// <summary>This player is the one using the looked-at interactable.</summary>
    public bool IsInteract { get; private set; }

    /// <summary>The interactable looked at, or none.</summary>
    public IInteractable? LookInteractable { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _player = GetComponent<PlayerBehavior>()!;
        _playerCamera = GetComponent<PlayerCamera>();
    }

    /// <summary>Asks the server to use the looked-at interactable, when this peer's client owns the player.</summary>
    public void Interact()
    {
        if (LookInteractable is not { } target || !IsOwner) return;
        target.Interact_RPC(_player);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The flags follow the current target first, so a target that starts refusing shows it before the ray moves on.
        if (LookInteractable is { } current)
        {
            CanInteract = current.CanInteract(_player);
            IsInteract = current.IsInteract(_player);
        }
        UpdateLookInteractable();
    }

    private void UpdateLookInteractable()
    {
        if (_playerEyes is null || _playerCamera?.CameraLook is not { } look) return;
        var origin = _playerEyes.Position;
        if (Physics.Raycast(origin, look.Position - origin, out var hit, _interactionDistance, _interactableMask)
            && hit.Collider.GameObject.GetComponent<IInteractable>() is { } found)
        {
            // A target that refuses this player does not take over from the current one.
            if (!ReferenceEquals(found, LookInteractable) && found.CanInteract(_player))
            {
                LookInteractable = found;
                CanInteract = true;
            }
            return;
        }
        CanInteract = false;
        IsInteract = false;
        LookInteractable = null;
    }
}
