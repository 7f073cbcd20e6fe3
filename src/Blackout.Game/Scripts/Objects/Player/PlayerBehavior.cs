using Blackout.Engine;
using Blackout.Engine.Animation;
using Blackout.Game.Input;
using Blackout.Game.Objects.Player.Interaction;
using Blackout.Game.Objects.Player.Movement;
using Blackout.Net;
using Blackout.Net.Prediction;

namespace Blackout.Game.Objects.Player;

/// <summary>The hub of every player and bot object.</summary>
public sealed class PlayerBehavior : NetworkBehaviour
{
    /// <summary>Player and bot objects started on this peer's client, in start order.</summary>
    public static List<PlayerBehavior> Players { get; } = [];

    /// <summary>The player object this peer's client owns, or none.</summary>
    public static PlayerBehavior? LocalPlayer { get; private set; }

    /// <summary>The prediction component; its graphical object holds the skin model.</summary>
    public PredictedObject PredictedObject { get; private set; } = null!;

    /// <summary>The object's health.</summary>
    public Health Health { get; private set; } = null!;

    /// <summary>Aiming and using interactables, or none.</summary>
    public PlayerInteraction? Interaction { get; private set; }

    /// <summary>Predicted movement, or none on objects without it.</summary>
    public PlayerMovement? Movement { get; private set; }

    /// <summary>Joystick and look input, or none.</summary>
    public IPlayerInput? Input { get; private set; }

    /// <summary>The owner's camera and look target, or none.</summary>
    public PlayerCamera? PlayerCamera { get; private set; }

    /// <summary>Name tag and emoji, or none.</summary>
    public PlayerUI? PlayerUI { get; private set; }

    /// <summary>The animator of the installed model, or none.</summary>
    public Animator? Animator { get; private set; }

    /// <summary>The installed skin model, or none.</summary>
    public GameObject? Model { get; private set; }

    protected override void Awake()
    {
        PredictedObject = GetComponent<PredictedObject>()!;
        Health = GetComponent<Health>()!;
        Interaction = GetComponent<PlayerInteraction>();
        Movement = GetComponent<PlayerMovement>();
        Input = GetComponent<IPlayerInput>();
        PlayerCamera = GetComponent<PlayerCamera>();
        PlayerUI = GetComponent<PlayerUI>();
    }
}
