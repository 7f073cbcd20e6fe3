using Blackout.Engine;
using Blackout.Engine.Animation;
using Blackout.Engine.Injection;
using Blackout.Engine.Physics;
using Blackout.Engine.Rendering;
using Blackout.Game.Input;
using Blackout.Game.Objects.Player.Interaction;
using Blackout.Game.Objects.Player.Movement;
using Blackout.Net;
using Blackout.Net.Prediction;
using Blackout.Net.Sync;

namespace Blackout.Game.Objects.Player;

/// <summary>
/// The hub of every player and bot object: finds the object's parts, keeps the registry of the player
/// objects started on this peer's client, turns health and exit contacts into the static events,
/// and installs the skin model under the predicted graphical object.
/// </summary>
public sealed class PlayerBehavior : NetworkBehaviour
{
    private const string MoveParameter = "IsMove";
    private const string InteractParameter = "IsInteract";

    private readonly SyncVar<bool> _isLeaved = new();
    private readonly SyncVar<int> _generatorsRepaired = new();
    private readonly SyncVar<string?> _playerName = new();

    /// <summary>Player and bot objects started on this peer's client, in start order.</summary>
    public static List<PlayerBehavior> Players { get; } = [];

    /// <summary>The player object this peer's client owns, or none.</summary>
    public static PlayerBehavior? LocalPlayer { get; private set; }

    /// <summary>The object's health reached 0 on this peer.</summary>
    public static event Action<PlayerBehavior>? OnDead;

    /// <summary>The object first entered an open exit zone on this peer.</summary>
    public static event Action<PlayerBehavior>? OnLeaved;

    /// <summary>The object started on this peer's client, or its health came back after a death.</summary>
    public static event Action<PlayerBehavior>? OnRespawned;

    /// <summary>An object stopped on this peer's client and has left <see cref="Players"/>.</summary>
    public static event Action? OnPlayerRemoved;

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

    /// <summary>The object has escaped through an exit.</summary>
    public bool IsLeaved => _isLeaved.Value;

    /// <summary>Generators this player finished; only the server's write replicates.</summary>
    public int GeneratorsRepaired
    {
        get => _generatorsRepaired.Value;
        set => _generatorsRepaired.Value = value;
    }

    /// <summary>The name shown for this player; only the server's write replicates.</summary>
    public string? PlayerName
    {
        get => _playerName.Value;
        set => _playerName.Value = value;
    }

    protected override void Awake()
    {
        PredictedObject = GetComponent<PredictedObject>()!;
        Health = GetComponent<Health>()!;
        Interaction = GetComponent<PlayerInteraction>();
        Movement = GetComponent<PlayerMovement>();
        Input = GetComponent<IPlayerInput>();
        PlayerCamera = GetComponent<PlayerCamera>();
        PlayerUI = GetComponent<PlayerUI>();

        Health.OnDead += () => OnDead?.Invoke(this);
        Health.OnRestored += () => OnRespawned?.Invoke(this);
    }

    /// <inheritdoc />
    protected override void RegisterNetworked(NetworkRegistry registry)
    {
        registry.SyncVar(_isLeaved);
        registry.SyncVar(_generatorsRepaired);
        registry.SyncVar(_playerName);
    }

    /// <inheritdoc />
    public override void OnStartClient()
    {
        if (IsOwner)
        {
            // The owner's input widgets live in the scene's container.
            SceneContext.FirstLoaded()?.Container.InjectGameObject(GameObject);
            LocalPlayer = this;
        }
        if (!Players.Contains(this)) Players.Add(this);
        OnRespawned?.Invoke(this);
    }

    /// <inheritdoc />
    public override void OnStopClient()
    {
        if (LocalPlayer == this) LocalPlayer = null;
        Players.Remove(this);
        OnPlayerRemoved?.Invoke();
    }

    /// <summary>Installs a skin model under the graphical object; the owner does not see its own body.</summary>
    public void UpdateModel(Template model)
    {
        Debug.Log(model.ToString());
        var parent = PredictedObject.GraphicalObject ?? Transform;
        var instance = model.Instantiate(parent);
        Model = instance;
        var visible = !IsOwner;
        foreach (var renderer in instance.GetComponentsInChildren<MeshRenderer>()) renderer.Enabled = visible;
        Animator = instance.GetComponent<Animator>();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Animator is null) return;
        if (Movement is not null) Animator.SetBool(MoveParameter, Movement.IsMove);
        if (Interaction is not null) Animator.SetBool(InteractParameter, Interaction.IsInteract);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (IsLeaved) return;
        if (other.GameObject.GetComponent<LeaveZone>() is null) return;
        _isLeaved.Value = true;
        OnLeaved?.Invoke(this);
    }
}
