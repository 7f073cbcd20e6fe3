/*
 * Carries packets over UDP with one LiteNetLib manager for the server side and another for the
 * client side, either of which can run alone. Starting a side wires its listener's handlers, and
 * LiteNetLib then queues its events until PollIncoming runs them on the caller's thread. Those
 * handlers update the peer table and state fields and raise the base class's notifications. Sends
 * and disconnects look up peers in the same state, so a side must be started, and polled until
 * connected, before its data flows.
 */
using LiteNetLib;

namespace Blackout.Net.Transports;

/// <summary>
/// UDP through LiteNetLib: the server listens on <see cref="Port"/>, the client connects to
/// <see cref="Address"/>:<see cref="Port"/>. Reliable maps to reliable-ordered, unreliable to unreliable.
/// Events are polled on the main thread in <see cref="PollIncoming"/>.
/// </summary>
public class LiteNetTransport : Transport
{
    /// <summary>
    /// Connected clients by LiteNetLib peer id, which doubles as the connection id given to the
    /// framework.
    /// </summary>
    private readonly Dictionary<int, NetPeer> _serverPeers = [];
    private NetManager? _server;
    private NetManager? _client;
    /// <summary>
    /// The client's link to the server; set by StartClient while still connecting, so it being
    /// non-null does not mean connected.
    /// </summary>
    private NetPeer? _serverPeer;
    private LocalConnectionState _serverState;
    private LocalConnectionState _clientState;

    /// <summary>Address the client connects to.</summary>
    public string Address { get; set; } = "127.0.0.1";

    /// <summary>Port the server listens on and the client connects to; 0 lets the server pick one (read it back after start).</summary>
    public int Port { get; set; } = 7770;

    /// <summary>Key both sides must present.</summary>
    public string ConnectionKey { get; set; } = "Blackout";

    /// <summary>Most clients the server accepts.</summary>
    public int MaximumClients { get; set; } = 16;

    /// <inheritdoc />
    public override LocalConnectionState ServerState => _serverState;

    /// <inheritdoc />
    public override LocalConnectionState ClientState => _clientState;

    /// <inheritdoc />
    public override bool StartServer()
    {
        if (_serverState != LocalConnectionState.Stopped) return false;
        SetServer(LocalConnectionState.Starting);
        var listener = new EventBasedNetListener();
        // Only connected peers count: with a maximum of 16, a request arriving at 15 is judged by
        // its key and one arriving at 16 is rejected.
        listener.ConnectionRequestEvent += request =>
        {
            if (_serverPeers.Count < MaximumClients) request.AcceptIfKey(ConnectionKey);
            else request.Reject();
        };
        listener.PeerConnectedEvent += peer =>
        {
            _serverPeers[peer.Id] = peer;
            RaiseRemoteState(RemoteConnectionState.Started, peer.Id);
        };
        listener.PeerDisconnectedEvent += (peer, _) =>
        {
            // Remove guards the report, so an id no longer in the table raises no second Stopped.
            if (_serverPeers.Remove(peer.Id)) RaiseRemoteState(RemoteConnectionState.Stopped, peer.Id);
        };
        listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            // The span points into the reader's buffer, so the packet is handed on before Recycle
            // returns that buffer to the pool. AutoRecycle is off because this handler recycles.
            RaiseServerReceived(peer.Id, reader.GetRemainingBytesSpan(), ToChannel(method));
            reader.Recycle();
        };
        _server = new NetManager(listener) { AutoRecycle = false, UnconnectedMessagesEnabled = false };
        if (!_server.Start(Port))
        {
            _server = null;
            SetServer(LocalConnectionState.Stopped);
            return false;
        }
        // With Port 0 the system picks a free port; storing it here lets callers read it, and a
        // later start reuses that number.
        Port = _server.LocalPort;
        SetServer(LocalConnectionState.Started);
        return true;
    }

    /// <inheritdoc />
    public override bool StopServer()
    {
        if (_server is null) return false;
        SetServer(LocalConnectionState.Stopping);
        _server.Stop(true);
        _server = null;
        // The stopped manager is no longer polled, so departures are reported here. Iterating a
        // copy of the ids lets handlers change the table.
        foreach (var id in _serverPeers.Keys.ToArray()) RaiseRemoteState(RemoteConnectionState.Stopped, id);
        _serverPeers.Clear();
        SetServer(LocalConnectionState.Stopped);
        return true;
    }

    /// <inheritdoc />
    public override bool StartClient()
    {
        if (_clientState != LocalConnectionState.Stopped) return false;
        SetClient(LocalConnectionState.Starting);
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => SetClient(LocalConnectionState.Started);
        // Covers a refused or failed connection attempt as well as a lost one; both end in
        // Stopped.
        listener.PeerDisconnectedEvent += (_, _) => StopClientInternal();
        listener.NetworkReceiveEvent += (_, reader, _, method) =>
        {
            RaiseClientReceived(reader.GetRemainingBytesSpan(), ToChannel(method));
            reader.Recycle();
        };
        _client = new NetManager(listener) { AutoRecycle = false };
        if (!_client.Start())
        {
            _client = null;
            SetClient(LocalConnectionState.Stopped);
            return false;
        }
        _serverPeer = _client.Connect(Address, Port, ConnectionKey);
        if (_serverPeer is null)
        {
            StopClientInternal();
            return false;
        }
        // True means only that connecting has begun; Started follows from a later poll.
        return true;
    }

    /// <inheritdoc />
    public override bool StopClient()
    {
        if (_client is null) return false;
        StopClientInternal();
        return true;
    }

    /// <inheritdoc />
    public override void SendToClient(int connectionId, ReadOnlySpan<byte> data, Channel channel)
    {
        if (_serverPeers.TryGetValue(connectionId, out var peer)) peer.Send(data, 0, ToMethod(channel));
    }

    /// <inheritdoc />
    public override void SendToServer(ReadOnlySpan<byte> data, Channel channel)
    {
        // Data sent while still Starting is dropped, not queued.
        if (_clientState == LocalConnectionState.Started) _serverPeer?.Send(data, 0, ToMethod(channel));
    }

    /// <inheritdoc />
    public override void DisconnectClient(int connectionId, bool immediately)
    {
        if (!_serverPeers.TryGetValue(connectionId, out var peer)) return;
        if (immediately) _server?.DisconnectPeerForce(peer);
        else _server?.DisconnectPeer(peer);
    }

    /// <inheritdoc />
    public override void PollIncoming()
    {
        _server?.PollEvents();
        _client?.PollEvents();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        StopClient();
        StopServer();
    }

    private void StopClientInternal()
    {
        // Lets repeated stops end quietly. The fields are cleared before the manager stops, so
        // sends find no peer by then.
        if (_clientState == LocalConnectionState.Stopped) return;
        SetClient(LocalConnectionState.Stopping);
        var client = _client;
        _client = null;
        _serverPeer = null;
        client?.Stop(true);
        SetClient(LocalConnectionState.Stopped);
    }

    private void SetServer(LocalConnectionState state)
    {
        _serverState = state;
        RaiseServerState(state);
    }

    private void SetClient(LocalConnectionState state)
    {
        // Repeated states raise no event, unlike SetServer, which reports each call.
        if (_clientState == state) return;
        _clientState = state;
        RaiseClientState(state);
    }

    /// <summary>
    /// Every method but Unreliable counts as reliable, so ReliableOrdered comes back as Reliable.
    /// </summary>
    private static Channel ToChannel(DeliveryMethod method) => method == DeliveryMethod.Unreliable ? Channel.Unreliable : Channel.Reliable;

    private static DeliveryMethod ToMethod(Channel channel) => channel == Channel.Unreliable ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered;
}
