using Blackout.Net.Prediction;
using Blackout.Net.Rpc;
using Blackout.Net.Scenes;
using Blackout.Net.Sync;

namespace Blackout.Net;

/// <summary>
/// A component with networked state and calls, on an object that carries a <see cref="NetworkObject"/>
/// (on itself or a parent). Declare fields and register them in <see cref="RegisterNetworked"/>:
/// <code>
/// private readonly SyncVar&lt;int&gt; _health = new(100);
/// private readonly ServerRpc&lt;int&gt; _damage = new(requireOwnership: false);
/// protected override void RegisterNetworked(NetworkRegistry r)
/// {
///     r.SyncVar(_health, OnHealthChanged);
///     r.Rpc(_damage, OnDamage);
/// }
/// </code>
/// The framework calls the start and stop hooks in this order: <see cref="OnStartNetwork"/> and
/// <see cref="OnStartServer"/> when the object is spawned on the server; <see cref="OnStartNetwork"/>
/// (unless it already ran as server) and <see cref="OnStartClient"/> when it starts on a client;
/// the stops mirror them.
/// </summary>
public abstract class NetworkBehaviour : Behaviour
{
    private bool _registered;

    internal NetworkObject? NetworkObjectOrNull { get; private set; }

    internal List<SyncBase> SyncStates { get; } = [];

    internal List<RemoteCall> RemoteCalls { get; } = [];

    internal List<PredictionHandle> PredictionMethods { get; } = [];

    internal bool HasDirtySync { get; set; }

    /// <summary>The object's network identity.</summary>
    /// <exception cref="InvalidOperationException">The object has no <see cref="NetworkObject"/>.</exception>
    public NetworkObject NetworkObject => NetworkObjectOrNull ?? GetComponentInParent<NetworkObject>(includeInactive: true)
        ?? throw new InvalidOperationException($"{this} has no NetworkObject on its object or a parent.");

    /// <summary>Index of this component on its object; -1 before the object is set up.</summary>
    public int ComponentIndex { get; private set; } = -1;

    /// <summary>The object's network id; -1 when not spawned.</summary>
    public int ObjectId => NetworkObjectOrNull?.ObjectId ?? -1;

    /// <summary>The network manager of this peer.</summary>
    public NetworkManager? NetworkManager => NetworkObjectOrNull?.Manager ?? NetworkManager.Instance;

    /// <summary>The server side of this peer's manager.</summary>
    public ServerManager? ServerManager => NetworkManager?.ServerManager;

    /// <summary>The client side of this peer's manager.</summary>
    public ClientManager? ClientManager => NetworkManager?.ClientManager;

    /// <summary>The tick source.</summary>
    public TimeManager? TimeManager => NetworkManager?.TimeManager;

    /// <summary>The network scene manager.</summary>
    public NetworkSceneManager? SceneManager => NetworkManager?.SceneManager;

    /// <summary>The object is spawned on this peer's server.</summary>
    public bool IsServer => NetworkObjectOrNull is { IsServerInitialized: true };

    /// <summary>The object is spawned on this peer's client.</summary>
    public bool IsClient => NetworkObjectOrNull is { IsClientInitialized: true };

    /// <summary>Both: this peer is the host and the object is spawned on both sides.</summary>
    public bool IsHost => IsServer && IsClient;

    /// <summary>This peer's client owns the object.</summary>
    public bool IsOwner => NetworkObjectOrNull is { IsOwner: true };

    /// <summary>The owning connection, or none.</summary>
    public NetworkConnection? Owner => NetworkObjectOrNull?.Owner;

    /// <summary>The object has an owner.</summary>
    public bool HasOwner => Owner is not null;

    /// <summary>This peer's own client connection.</summary>
    public NetworkConnection? LocalConnection => ClientManager?.Connection;

    /// <summary>Declares this component's synchronized fields, remote calls and prediction methods, in wire order.</summary>
    protected virtual void RegisterNetworked(NetworkRegistry registry) { }

    /// <summary>The object started on the network (first of server or client).</summary>
    public virtual void OnStartNetwork() { }

    /// <summary>The object was spawned on the server.</summary>
    public virtual void OnStartServer() { }

    /// <summary>The object started on this peer's client.</summary>
    public virtual void OnStartClient() { }

    /// <summary>The object stopped on the server.</summary>
    public virtual void OnStopServer() { }

    /// <summary>The object stopped on this peer's client.</summary>
    public virtual void OnStopClient() { }

    /// <summary>The object left the network on this peer (last of server or client).</summary>
    public virtual void OnStopNetwork() { }

    /// <summary>Server-only guard: true where the object is spawned on the server; otherwise writes the framework's warning and returns false.</summary>
    protected bool RequireServer()
    {
        if (IsServer) return true;
        Debug.LogWarning(NetworkWarnings.ServerNotActive);
        return false;
    }

    /// <summary>Client-only guard: true where the object is spawned on a client; otherwise writes the framework's warning and returns false.</summary>
    protected bool RequireClient()
    {
        if (IsClient) return true;
        Debug.LogWarning(NetworkWarnings.ClientNotActive);
        return false;
    }

    internal void Initialize(NetworkObject owner, int index)
    {
        NetworkObjectOrNull = owner;
        ComponentIndex = index;
        if (_registered) return;
        _registered = true;
        RegisterNetworked(new NetworkRegistry(this));
    }

    internal void MarkSyncDirty()
    {
        if (HasDirtySync) return;
        HasDirtySync = true;
        NetworkObjectOrNull?.Manager?.ServerManager.MarkDirty(this);
    }

    internal void ResetNetworkState()
    {
        foreach (var s in SyncStates) s.ResetToStart();
        foreach (var p in PredictionMethods) p.ResetState();
        HasDirtySync = false;
    }
}
