using Blackout.Net;
using Blackout.Net.Exchange;
using Blackout.Net.Transports;
using Blackout.Relay.Client;

namespace Blackout.TestHarness;

/// <summary>
/// A transport over a shared <see cref="MemoryExchange"/>: real bytes, the exchange's latency, jitter and
/// loss, no sockets. The server listens on <see cref="Address"/>; a client connects to it. In the relay
/// slot it stands in for the relay: an allocation's id is the address its host and members meet at.
/// </summary>
public sealed class MemoryTransport : Transport, IRelayTransport
{
    private readonly Dictionary<int, int> _clientByEndpoint = [];
    private readonly Dictionary<int, int> _endpointByClient = [];
    private int _serverEndpoint = -1;
    private int _clientEndpoint = -1;
    private int _serverPeer = -1;
    private int _nextConnectionId;
    private LocalConnectionState _server;
    private LocalConnectionState _client;

    /// <summary>The exchange both sides use.</summary>
    public MemoryExchange? Exchange { get; set; }

    /// <summary>The server's address on the exchange.</summary>
    public string Address { get; set; } = "server";

    /// <summary>The server reports Started at the next poll, not within the start call, as the relay does once it admits the host.</summary>
    public bool ServerStartsOnPoll { get; set; }

    /// <summary>Adds one to <paramref name="networkObject"/> for the relay slot: on <paramref name="exchange"/>, its server started at the next poll.</summary>
    public static MemoryTransport AddAsRelay(GameObject networkObject, MemoryExchange exchange)
    {
        ArgumentNullException.ThrowIfNull(networkObject);
        return networkObject.AddComponent<MemoryTransport>(t =>
        {
            t.Exchange = exchange;
            t.ServerStartsOnPoll = true;
        });
    }

    /// <summary>Meets at the allocation's id from the next start on; the rest of the relay's data plays no part here.</summary>
    public void SetRelayServerData(RelayEndpoint data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Address = data.AllocationId.ToString();
    }

    /// <inheritdoc />
    public override LocalConnectionState ServerState => _server;

    /// <inheritdoc />
    public override LocalConnectionState ClientState => _client;

    /// <inheritdoc />
    public override bool StartServer()
    {
        if (_server != LocalConnectionState.Stopped || Exchange is null) return false;
        SetServer(LocalConnectionState.Starting);
        _serverEndpoint = Exchange.Listen(Address);
        if (_serverEndpoint < 0) SetServer(LocalConnectionState.Stopped);
        else if (!ServerStartsOnPoll) SetServer(LocalConnectionState.Started);
        return _serverEndpoint >= 0;
    }

    /// <inheritdoc />
    public override bool StopServer()
    {
        if (_server == LocalConnectionState.Stopped) return false;
        SetServer(LocalConnectionState.Stopping);
        Exchange?.Close(_serverEndpoint);
        _serverEndpoint = -1;
        foreach (var id in _endpointByClient.Keys.ToArray()) RaiseRemoteState(RemoteConnectionState.Stopped, id);
        _clientByEndpoint.Clear();
        _endpointByClient.Clear();
        SetServer(LocalConnectionState.Stopped);
        return true;
    }

    /// <inheritdoc />
    public override bool StartClient()
    {
        if (_client != LocalConnectionState.Stopped || Exchange is null) return false;
        SetClient(LocalConnectionState.Starting);
        _clientEndpoint = Exchange.Connect(Address);
        if (_clientEndpoint >= 0) return true;
        SetClient(LocalConnectionState.Stopped);
        return false;
    }

    /// <inheritdoc />
    public override bool StopClient()
    {
        if (_client == LocalConnectionState.Stopped) return false;
        SetClient(LocalConnectionState.Stopping);
        Exchange?.Close(_clientEndpoint);
        _clientEndpoint = -1;
        _serverPeer = -1;
        SetClient(LocalConnectionState.Stopped);
        return true;
    }

    /// <inheritdoc />
    public override void SendToClient(int connectionId, ReadOnlySpan<byte> data, Channel channel)
    {
        if (_endpointByClient.TryGetValue(connectionId, out var endpoint)) Exchange?.Send(_serverEndpoint, endpoint, data, channel == Channel.Reliable);
    }

    /// <inheritdoc />
    public override void SendToServer(ReadOnlySpan<byte> data, Channel channel)
    {
        if (_client == LocalConnectionState.Started) Exchange?.Send(_clientEndpoint, _serverPeer, data, channel == Channel.Reliable);
    }

    /// <inheritdoc />
    public override void DisconnectClient(int connectionId, bool immediately)
    {
        // Packets already handed to the exchange arrive before the disconnect either way.
        if (!_endpointByClient.Remove(connectionId, out var endpoint)) return;
        _clientByEndpoint.Remove(endpoint);
        Exchange?.Disconnect(_serverEndpoint, endpoint);
        RaiseRemoteState(RemoteConnectionState.Stopped, connectionId);
    }

    /// <inheritdoc />
    public override void PollIncoming()
    {
        if (Exchange is null) return;
        if (_server == LocalConnectionState.Starting && _serverEndpoint >= 0) SetServer(LocalConnectionState.Started);
        while (_serverEndpoint >= 0 && Exchange.TryReceive(_serverEndpoint, out var e))
        {
            switch (e.Kind)
            {
                case ExchangeEventKind.Connected:
                    var id = _nextConnectionId++;
                    _clientByEndpoint[e.Peer] = id;
                    _endpointByClient[id] = e.Peer;
                    RaiseRemoteState(RemoteConnectionState.Started, id);
                    break;
                case ExchangeEventKind.Data:
                    if (_clientByEndpoint.TryGetValue(e.Peer, out var from)) RaiseServerReceived(from, e.Data, e.Reliable ? Channel.Reliable : Channel.Unreliable);
                    break;
                case ExchangeEventKind.Disconnected:
                    if (_clientByEndpoint.Remove(e.Peer, out var gone))
                    {
                        _endpointByClient.Remove(gone);
                        RaiseRemoteState(RemoteConnectionState.Stopped, gone);
                    }
                    break;
            }
        }
        while (_clientEndpoint >= 0 && Exchange.TryReceive(_clientEndpoint, out var e))
        {
            switch (e.Kind)
            {
                case ExchangeEventKind.Connected:
                    _serverPeer = e.Peer;
                    SetClient(LocalConnectionState.Started);
                    break;
                case ExchangeEventKind.Data:
                    if (_client == LocalConnectionState.Started) RaiseClientReceived(e.Data, e.Reliable ? Channel.Reliable : Channel.Unreliable);
                    break;
                case ExchangeEventKind.Disconnected:
                    StopClient();
                    break;
            }
        }
    }

    /// <summary>Bytes this server has sent to a connection since it started.</summary>
    public long BytesSentTo(int connectionId)
        => Exchange is not null && _endpointByClient.TryGetValue(connectionId, out var endpoint) ? Exchange.BytesSent(_serverEndpoint, endpoint) : 0;

    private void SetServer(LocalConnectionState state)
    {
        _server = state;
        RaiseServerState(state);
    }

    private void SetClient(LocalConnectionState state)
    {
        if (_client == state) return;
        _client = state;
        RaiseClientState(state);
    }
}
