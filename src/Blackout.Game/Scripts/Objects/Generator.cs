using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Engine.Localization;
using Blackout.Engine.Rendering;
using Blackout.Game.Localization;
using Blackout.Game.Objects.Player;
using Blackout.Net;
using Blackout.Net.Rpc;
using Blackout.Net.Sync;

namespace Blackout.Game.Objects;

/// <summary>
/// A generator of the map: the match's objective. A player starts a repair through the server call and
/// must then keep looking at the generator, as the server's own interaction ray sees it, for
/// <see cref="GeneratorSettings.RepairTime"/> seconds in one stretch. Repaired is final for the life of
/// the object.
/// </summary>
public sealed class Generator : NetworkBehaviour, IInteractable
{
    private GeneratorSettings _settings;
    private string _startRepairRu = "";
    private string _startRepairEn = "";
    private string _stopRepairRu = "";
    private string _stopRepairEn = "";
    private ParticleSystem? _repairedEffect;
    private ParticleSystem? _onRepairEffect;
    private GameObject? _lightEffect;

    private AudioSource? _source;
    private Transform _cachedTransform = null!;
    private IInteractable _thisInteractable = null!;

    // Server only: seconds of the current stretch, before this frame's time is added.
    private float _repairTime;

    private readonly SyncVar<bool> _isRepairing = new();
    private readonly SyncVar<bool> _isRepaired = new();
    private readonly SyncVar<PlayerBehavior?> _repairInitiator = new();
    private readonly ServerRpc<PlayerBehavior?> _interactRpc = new(requireOwnership: false);

    /// <summary>Every generator, in creation order; outlives scenes, each generator leaves when destroyed.</summary>
    public static List<Generator> Generators { get; } = [];

    /// <summary>A generator was repaired; raised on every peer where the change arrives (twice on the host).</summary>
    public static event Action<Generator>? OnRepaired;

    /// <summary>Progress of the current repair, 0 to 1, from the time before the server's last frame; 0 when none runs.</summary>
    public SyncVar<float> RepairingProgress { get; } = new();

    /// <summary>The generator's tuning.</summary>
    public GeneratorSettings Settings { get => _settings; set => _settings = value; }

    /// <summary>Prompt to start repairing, Russian.</summary>
    public string StartRepairRu { get => _startRepairRu; set => _startRepairRu = value; }

    /// <summary>Prompt to start repairing, English.</summary>
    public string StartRepairEn { get => _startRepairEn; set => _startRepairEn = value; }

    /// <summary>Prompt to stop repairing, Russian.</summary>
    public string StopRepairRu { get => _stopRepairRu; set => _stopRepairRu = value; }

    /// <summary>Prompt to stop repairing, English.</summary>
    public string StopRepairEn { get => _stopRepairEn; set => _stopRepairEn = value; }

    /// <summary>Played when the generator is repaired.</summary>
    public ParticleSystem? RepairedEffect { get => _repairedEffect; set => _repairedEffect = value; }

    /// <summary>Stopped when the generator is repaired.</summary>
    public ParticleSystem? OnRepairEffect { get => _onRepairEffect; set => _onRepairEffect = value; }

    /// <summary>Switched on when the generator is repaired.</summary>
    public GameObject? LightEffect { get => _lightEffect; set => _lightEffect = value; }

    /// <summary>This peer's copy: a repair is under way.</summary>
    public bool IsRepairing => _isRepairing.Value;

    /// <summary>This peer's copy of the repaired state.</summary>
    public bool IsRepaired => _isRepaired.Value;

    /// <summary>This peer's copy of the player repairing, or none.</summary>
    public PlayerBehavior? RepairInitiator => _repairInitiator.Value;

    /// <inheritdoc />
    public string InteractionPrompt => _isRepairing.Value ? GetStopRepairLocale() : GetStartRepairLocale();

    /// <inheritdoc />
    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
        _cachedTransform = Transform;
        _thisInteractable = this;
        Generators.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Generators.Remove(this);

    /// <inheritdoc />
    protected override void RegisterNetworked(NetworkRegistry registry)
    {
        registry.SyncVar(_isRepairing);
        registry.SyncVar(_isRepaired, On_RepairedChange);
        registry.SyncVar(_repairInitiator);
        registry.SyncVar(RepairingProgress);
        registry.Rpc(_interactRpc, OnInteractRpc);
    }

    /// <inheritdoc />
    public Transform GetTransform() => _cachedTransform;

    /// <inheritdoc />
    public bool IsInteract(PlayerBehavior player) => _isRepairing.Value && _repairInitiator.Value == player;

    /// <inheritdoc />
    public bool CanInteract(PlayerBehavior player)
    {
        if (_isRepairing.Value && _repairInitiator.Value != player) return false;
        return !_isRepaired.Value;
    }

    /// <summary>Starts a repair by <paramref name="player"/>, or ends its own. Ignored while another player repairs. Server-only.</summary>
    public void Interact(PlayerBehavior player)
    {
        if (!RequireServer()) return;
        if (!IsGone(_repairInitiator.Value) && _repairInitiator.Value != player) return;
        _isRepairing.Value = !_isRepairing.Value;
        _repairInitiator.Value = player;
        if (!_isRepairing.Value) _repairInitiator.Value = null;
    }

    /// <summary>Asks the server to run <see cref="Interact"/>; it does so only for a player the calling client owns.</summary>
    public void Interact_RPC(PlayerBehavior player) => _interactRpc.Invoke(player);

    /// <inheritdoc />
    public float GetRepairProgress() => RepairingProgress.Value;

    /// <summary>Marks the generator repaired without a repairer, for development and tests. Server-only.</summary>
    internal void CompleteRepair()
    {
        if (!RequireServer()) return;
        _isRepaired.Value = true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // Only the server repairs; a client's copy follows the synchronized state.
        if (!IsServer) return;
        // Idle writes hold their values, so an idle or repaired generator sends nothing.
        if (!_isRepairing.Value || _isRepaired.Value)
        {
            _repairTime = 0f;
            RepairingProgress.Value = 0f;
            _repairInitiator.Value = null;
            _isRepairing.Value = false;
            return;
        }
        var initiator = _repairInitiator.Value;
        if (IsGone(initiator))
        {
            _isRepairing.Value = false;
            return;
        }
        if (!ReferenceEquals(initiator.Interaction?.LookInteractable, _thisInteractable))
        {
            _repairInitiator.Value = null;
            _isRepairing.Value = false;
            return;
        }
        RepairingProgress.Value = 1f / _settings.RepairTime * _repairTime;
        _repairTime += Time.DeltaTime;
        if (_repairTime < _settings.RepairTime) return;
        initiator.GeneratorsRepaired += 1;
        _isRepaired.Value = true;
    }

    // A despawned player no longer looks at anything on the server, so it cannot hold a repair.
    private static bool IsGone([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] PlayerBehavior? player)
        => !player.IsAlive() || !player.IsServer;

    private void OnInteractRpc(PlayerBehavior? player, NetworkConnection caller)
    {
        if (player is null || player.Owner is not { } owner || owner.ClientId != caller.ClientId) return;
        Interact(player);
    }

    private void On_RepairedChange(bool previous, bool next, bool asServer)
    {
        if (!next) return;
        _repairInitiator.Value = null;
        _repairedEffect?.Play();
        _onRepairEffect?.Stop();
        _lightEffect?.SetActive(true);
        if (_source is not null)
        {
            _source.Loop = true;
            _source.Play();
        }
        OnRepaired?.Invoke(this);
    }

    private string GetStartRepairLocale() => LocalizationUI.Pick(_startRepairRu, _startRepairEn);

    private string GetStopRepairLocale() => LocalizationUI.Pick(_stopRepairRu, _stopRepairEn);
}
