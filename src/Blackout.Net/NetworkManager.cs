using Blackout.Engine.Scenes;
using Blackout.Net.Prediction;
using Blackout.Net.Transports;
using NetworkSceneManager = Blackout.Net.Scenes.NetworkSceneManager;

namespace Blackout.Net;

/// <summary>
/// The framework's root, on the persistent network object (kept across scene loads). It holds the
/// server side, the client side, the tick, the network scene manager and the spawnable templates, polls
/// its <see cref="Transport"/> in the network-receive phase of each frame and sends after each tick.
/// </summary>
/// <remarks>
/// Host mode: when the client starts while this manager's server runs, it connects to that server
/// directly (same process, no transport), and messages between the two are delivered at once.
/// </remarks>
public sealed class NetworkManager : Behaviour, ITransportEvents
{
    private static readonly List<NetworkManager> Instances = [];

    private readonly ObjectPool _pool = new();
    private EngineRuntime? _runtime;
    private Transport? _transport;
    private Action? _receive;
    private Action? _lateSend;

    /// <summary>Creates the manager's parts; they are usable before its Awake.</summary>
    public NetworkManager()
    {
        ServerManager = new ServerManager(this);
        ClientManager = new ClientManager(this);
        TimeManager = new TimeManager(this);
        SceneManager = new NetworkSceneManager(this);
    }

    /// <summary>The most recently started manager that is still alive.</summary>
    public static NetworkManager? Instance
    {
        get
        {
            for (var i = Instances.Count - 1; i >= 0; i--)
                if (Instances[i].IsAlive()) return Instances[i];
            return null;
        }
    }

    /// <summary>The server side.</summary>
    public ServerManager ServerManager { get; }

    /// <summary>The client side.</summary>
    public ClientManager ClientManager { get; }

    /// <summary>The tick.</summary>
    public TimeManager TimeManager { get; }

    /// <summary>Global scene loads and client presence.</summary>
    public NetworkSceneManager SceneManager { get; }

    /// <summary>Templates the network can spawn, by id.</summary>
    public NetworkTemplates Templates { get; } = new();

    /// <summary>Steps one body's physics in prediction replays; installed by the physics layer.</summary>
    public IPredictedBodyStepper? BodyStepper { get; set; }

    /// <summary>True from Awake until the manager is destroyed.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The current transport (often a <see cref="TransportSwitch"/>); found on this object at Awake when not set.</summary>
    public Transport? Transport
    {
        get => _transport;
        set
        {
            if (_transport is not null && _transport.Events == this) _transport.Events = null;
            _transport = value;
            if (value is not null) value.Events = this;
        }
    }

    /// <summary>The local server runs.</summary>
    public bool IsServerStarted => ServerManager.Started;

    /// <summary>The local client runs.</summary>
    public bool IsClientStarted => ClientManager.Started;

    /// <summary>Both run: this peer is the host.</summary>
    public bool IsHostStarted => IsServerStarted && IsClientStarted;

    /// <summary>
    /// An instance of <paramref name="template"/> ready to spawn: a pooled one when this peer has one,
    /// else a new one. Server and client of a host share the pool.
    /// </summary>
    public GameObject GetPooledInstantiated(Template template, bool asServer) => _pool.Get(template);

    /// <summary>Spawns an object on the server with an owner or none (server-only).</summary>
    public void Spawn(GameObject gameObject, NetworkConnection? owner = null) => ServerManager.Spawn(gameObject, owner);

    /// <summary>Despawns an object (server-only).</summary>
    public void Despawn(GameObject gameObject) => ServerManager.Despawn(gameObject);

    /// <summary>Writes an information line through the framework's log.</summary>
    public void Log(string message) => Debug.Log(message);

    /// <summary>Writes a warning through the framework's log.</summary>
    public void LogWarning(string message) => Debug.LogWarning(message);

    /// <summary>Writes an error through the framework's log.</summary>
    public void LogError(string message) => Debug.LogError(message);

    internal ObjectPool Pool => _pool;

    internal EngineRuntime? Runtime => _runtime;

    /// <inheritdoc />
    protected override void Awake()
    {
        Instances.Add(this);
        DontDestroyOnLoad(Transform.Root.GameObject);
        Transport ??= GetComponent<Transport>();
        _runtime = EngineRuntime.Current;
        _runtime.TickDriver = TimeManager;
        _receive = Receive;
        _lateSend = LateSend;
        _runtime.AddHook(FramePhase.NetworkReceive, _receive);
        _runtime.AddHook(FramePhase.Render, _lateSend);
        SceneManager.Attach(_runtime.Scenes);
        Initialized = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        ClientManager.StopConnection();
        ServerManager.StopConnection(sendDisconnectMessages: true);
        if (_runtime is not null)
        {
            if (_receive is not null) _runtime.RemoveHook(FramePhase.NetworkReceive, _receive);
            if (_lateSend is not null) _runtime.RemoveHook(FramePhase.Render, _lateSend);
            SceneManager.Detach(_runtime.Scenes);
        }
        Initialized = false;
        Instances.Remove(this);
    }

    internal void AfterTick()
    {
        // What goes is the state at a send: a value written twice between sends goes once, as written last.
        if (!TimeManager.IsSendTick)
        {
            ServerManager.DiscardPoses();
            return;
        }
        ServerManager.FlushSyncState();
        ServerManager.FlushPoses(TimeManager.Tick);
        FlushSends();
    }

    // Calls made outside a tick go at the end of the frame, unless sends are spaced out, when they wait for the next.
    private void LateSend()
    {
        if (TimeManager.SendInterval == 1) FlushSends();
    }

    private void Receive()
    {
        _transport?.PollIncoming();
        ClientManager.AfterReceive();
    }

    private void FlushSends()
    {
        if (_transport is null) return;
        ServerManager.FlushTransport(_transport);
        ClientManager.FlushTransport(_transport);
        _transport.PollOutgoing();
    }

    void ITransportEvents.OnServerConnectionState(ServerConnectionStateArgs args) => ServerManager.TransportServerState(args);

    void ITransportEvents.OnClientConnectionState(ClientConnectionStateArgs args) => ClientManager.TransportClientState(args);

    void ITransportEvents.OnRemoteConnectionState(RemoteConnectionStateArgs args) => ServerManager.TransportRemoteState(args);

    void ITransportEvents.OnServerReceived(int connectionId, ReadOnlySpan<byte> data, Channel channel, int transportIndex)
        => ServerManager.TransportReceived(connectionId, data, channel);

    void ITransportEvents.OnClientReceived(ReadOnlySpan<byte> data, Channel channel, int transportIndex)
        => ClientManager.TransportReceived(data, channel);
}
