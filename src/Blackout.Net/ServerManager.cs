using Blackout.Net.Messaging;
using Blackout.Net.Serialization;

namespace Blackout.Net;

/// <summary>
/// The server side of a peer: its state, its client connections, spawned objects and their observers,
/// broadcasts and the authenticator. An object's observers are the authenticated clients present in its
/// scene; objects in scenes that were not loaded as global network scenes (the persistent scene, a
/// scene loaded before networking) are observed by every authenticated client.
/// </summary>
public sealed partial class ServerManager : INetReferenceResolver
{
    private readonly NetworkManager _manager;
    private readonly Dictionary<int, NetworkConnection> _clients = [];
    private readonly Dictionary<int, NetworkConnection> _byTransportId = [];
    private readonly Dictionary<int, NetworkObject> _objects = [];
    private readonly List<NetworkBehaviour> _dirty = [];
    private readonly Dictionary<uint, ServerBroadcastEntry> _broadcasts = [];
    private readonly List<(byte[] Message, Channel Channel)> _localClientBacklog = [];
    private NetworkConnection? _localClient;
    private NetworkConnection? _sender;
    private int _nextClientId;
    private int _nextObjectId = 1;
    private long _spawnCounter;
    private long _bufferedCalls;

    internal ServerManager(NetworkManager manager) => _manager = manager;

    /// <summary>The local server's state.</summary>
    public LocalConnectionState State { get; private set; }

    /// <summary>The local server runs.</summary>
    public bool Started => State == LocalConnectionState.Started;

    /// <summary>The registered authenticator, or none.</summary>
    public Authenticator? Authenticator { get; private set; }

    /// <summary>Connected clients by client id (the host's own client included).</summary>
    public IReadOnlyDictionary<int, NetworkConnection> Clients => _clients;

    /// <summary>Spawned objects by id.</summary>
    public IReadOnlyDictionary<int, NetworkObject> Objects => _objects;

    /// <summary>The local server's state changed.</summary>
    public event Action<ServerConnectionStateArgs>? OnServerConnectionState;

    /// <summary>A client connected (before authentication) or left.</summary>
    public event Action<NetworkConnection, RemoteConnectionStateArgs>? OnRemoteConnectionState;

    /// <summary>A connection was admitted (true) or refused (false).</summary>
    public event Action<NetworkConnection, bool>? OnAuthenticationResult;

    /// <summary>Starts the server on the current transport; false when it already runs or starts.</summary>
    public bool StartConnection()
    {
        if (State != LocalConnectionState.Stopped) return false;
        if (_manager.Transport is not { } transport)
        {
            Debug.LogError("The network manager has no transport.");
            return false;
        }
        return transport.StartServer();
    }

    /// <summary>Stops the server; with <paramref name="sendDisconnectMessages"/> every remote client is told first.</summary>
    public bool StopConnection(bool sendDisconnectMessages)
    {
        if (State is LocalConnectionState.Stopped or LocalConnectionState.Stopping) return false;
        if (sendDisconnectMessages && _manager.Transport is { } t)
        {
            using var w = NetWriter.Get();
            w.WriteByte((byte)MessageType.Disconnect);
            foreach (var c in _clients.Values)
                if (!c.IsLocalClient) SendTo(c, w.Written, Channel.Reliable);
            FlushTransport(t);
            // Out now, before the transport stops: it may hold sends for a flush.
            t.PollOutgoing();
        }
        Teardown();
        if (_manager.Transport is { } transport && transport.ServerState != LocalConnectionState.Stopped) transport.StopServer();
        if (State != LocalConnectionState.Stopped) SetState(LocalConnectionState.Stopped, 0);
        return true;
    }

    /// <summary>Registers the authenticator; it is initialised once and its result decides each new connection.</summary>
    public void SetAuthenticator(Authenticator? authenticator)
    {
        if (Authenticator is not null) Authenticator.OnAuthenticationResult -= AuthenticationResult;
        Authenticator = authenticator;
        if (authenticator is null) return;
        if (!authenticator.Initialized) authenticator.InitializeOnce(_manager);
        authenticator.OnAuthenticationResult += AuthenticationResult;
    }

    /// <summary>The registered authenticator as <typeparamref name="T"/>.</summary>
    public T? GetAuthenticator<T>() where T : Authenticator => Authenticator as T;

    NetworkObject? INetReferenceResolver.ResolveObject(int objectId) => _objects.GetValueOrDefault(objectId);

    NetworkConnection? INetReferenceResolver.ResolveConnection(int clientId) => _clients.GetValueOrDefault(clientId);

    internal void TransportServerState(ServerConnectionStateArgs args)
    {
        if (args.ConnectionState is LocalConnectionState.Stopping or LocalConnectionState.Stopped) Teardown();
        SetState(args.ConnectionState, args.TransportIndex);
    }

    private void Teardown()
    {
        if (State == LocalConnectionState.Stopped && _clients.Count == 0 && _objects.Count == 0) return;
        if (_localClient is not null) _manager.ClientManager.StopConnection();
        foreach (var obj in _objects.Values.OrderByDescending(o => o.SpawnOrder).ToArray()) DespawnInternal(obj, destroying: false);
        foreach (var c in _clients.Values.ToArray()) RemoveConnection(c, c.TransportId);
        _dirty.Clear();
        _localClientBacklog.Clear();
    }

    private void SetState(LocalConnectionState state, int transportIndex)
    {
        if (State == state) return;
        State = state;
        if (state == LocalConnectionState.Started) _manager.SceneManager.ServerStarted();
        if (state == LocalConnectionState.Stopped) _manager.SceneManager.ServerStopped();
        OnServerConnectionState?.Invoke(new ServerConnectionStateArgs(state, transportIndex));
    }

    private static void Call(NetworkBehaviour b, Action<NetworkBehaviour> hook)
    {
        try { hook(b); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
