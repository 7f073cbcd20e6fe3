using Blackout.Relay.Client;
using Blackout.Relay.Protocol;

namespace Blackout.Net.Transports;

/// <summary>
/// The framework's transport over the cloud relay. The server side is the allocation's host: each relay
/// peer id (1, 2, ..., never reused within an allocation) is a framework connection id. The client side is
/// a member and talks to the host (peer 0). Both start from <see cref="RelayServerData"/>, set from the
/// host's allocation or a joined allocation; connection type "dtls" seals every payload end to end.
/// Reliable maps to the relay's reliable-ordered delivery, unreliable to unreliable.
/// </summary>
public sealed class RelayTransport : Transport, IRelayTransport
{
    private RelayClient? _server;
    private RelayClient? _client;
    private readonly HashSet<ushort> _members = [];
    private LocalConnectionState _serverState;
    private LocalConnectionState _clientState;

    /// <summary>What the next start connects with; a running side keeps what it started with.</summary>
    public RelayEndpoint? RelayServerData { get; private set; }

    /// <summary>Why the relay last ended a connection of either side; null until one ends.</summary>
    public RelayDisconnectReason? LastDisconnectReason { get; private set; }

    /// <inheritdoc />
    public override LocalConnectionState ServerState => _serverState;

    /// <inheritdoc />
    public override LocalConnectionState ClientState => _clientState;

    // The relay frame and the "dtls" seal take their share of LiteNetLib's packet.
    /// <inheritdoc />
    public override int MaximumUnreliablePacket => 1100;

    /// <summary>Sets the endpoint data the next <see cref="StartServer"/> or <see cref="StartClient"/> uses.</summary>
    public void SetRelayServerData(RelayEndpoint data)
    {
        ArgumentNullException.ThrowIfNull(data);
        RelayServerData = data;
    }

    /// <summary>Connects to the relay as the allocation's host; the state is Started once the relay admits it.</summary>
    public override bool StartServer()
    {
        if (_serverState != LocalConnectionState.Stopped) return false;
        if (RelayServerData is not { } data)
        {
            Debug.LogError("The relay transport has no relay server data; set it before starting the server.");
            return false;
        }
        _server ??= CreateServerClient();
        _members.Clear();
        SetServer(LocalConnectionState.Starting);
        if (Connect(() => _server.ConnectAsHost(data))) return true;
        SetServer(LocalConnectionState.Stopped);
        return false;
    }

    /// <summary>Leaves the relay, which frees the allocation and disconnects every member.</summary>
    public override bool StopServer()
    {
        if (_serverState == LocalConnectionState.Stopped) return false;
        SetServer(LocalConnectionState.Stopping);
        _server?.Disconnect();
        EndServer();
        return true;
    }

    /// <summary>Connects to the relay as a member; the state is Started once the relay admits it (the host must already be there).</summary>
    public override bool StartClient()
    {
        if (_clientState != LocalConnectionState.Stopped) return false;
        if (RelayServerData is not { } data)
        {
            Debug.LogError("The relay transport has no relay server data; set it before starting the client.");
            return false;
        }
        _client ??= CreateMemberClient();
        SetClient(LocalConnectionState.Starting);
        if (Connect(() => _client.ConnectAsMember(data))) return true;
        SetClient(LocalConnectionState.Stopped);
        return false;
    }

    /// <inheritdoc />
    public override bool StopClient()
    {
        if (_clientState == LocalConnectionState.Stopped) return false;
        SetClient(LocalConnectionState.Stopping);
        _client?.Disconnect();
        SetClient(LocalConnectionState.Stopped);
        return true;
    }

    /// <inheritdoc />
    public override void SendToClient(int connectionId, ReadOnlySpan<byte> data, Channel channel)
    {
        if (_serverState == LocalConnectionState.Started && IsMember(connectionId))
            _server!.Send((ushort)connectionId, data, channel == Channel.Reliable);
    }

    /// <inheritdoc />
    public override void SendToServer(ReadOnlySpan<byte> data, Channel channel)
    {
        if (_clientState == LocalConnectionState.Started)
            _client!.Send(RelayProtocol.HostPeerId, data, channel == Channel.Reliable);
    }

    /// <summary>
    /// Has the relay drop a member. The kick travels reliable-ordered behind what was already sent, so both
    /// forms let earlier sends go first; the departure is reported when the relay confirms it.
    /// </summary>
    public override void DisconnectClient(int connectionId, bool immediately)
    {
        if (_serverState == LocalConnectionState.Started && IsMember(connectionId))
            _server!.DisconnectPeer((ushort)connectionId);
    }

    /// <inheritdoc />
    public override void PollIncoming()
    {
        _server?.PollEvents();
        _client?.PollEvents();
    }

    /// <summary>One datagram per peer and send: what the framework wrote, with the acknowledgements due.</summary>
    public override void PollOutgoing()
    {
        _server?.Flush();
        _client?.Flush();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        StopClient();
        StopServer();
        _client?.Dispose();
        _server?.Dispose();
        _client = null;
        _server = null;
    }

    private bool IsMember(int connectionId) => connectionId is > 0 and <= ushort.MaxValue && _members.Contains((ushort)connectionId);

    private static bool Connect(Action connect)
    {
        try
        {
            connect();
            return true;
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or ArgumentException or InvalidOperationException)
        {
            Debug.LogError($"The relay transport could not connect: {e.Message}");
            return false;
        }
    }

    // Sends leave only when the framework flushes, and LiteNetLib's own timer stays longer than a send interval.
    private static RelayClient CreateRelayClient() => new() { FlushOnSend = false, UpdateMs = 250 };

    private RelayClient CreateServerClient()
    {
        var relay = CreateRelayClient();
        relay.Connected += () => SetServer(LocalConnectionState.Started);
        relay.PeerConnected += id =>
        {
            if (_members.Add(id)) RaiseRemoteState(RemoteConnectionState.Started, id);
        };
        relay.PeerDisconnected += id =>
        {
            if (_members.Remove(id)) RaiseRemoteState(RemoteConnectionState.Stopped, id);
        };
        relay.DataReceived += (id, payload, reliable) =>
        {
            if (_members.Contains(id)) RaiseServerReceived(id, payload, reliable ? Channel.Reliable : Channel.Unreliable);
        };
        relay.DisconnectedFromRelay += reason =>
        {
            Report(reason);
            if (_serverState == LocalConnectionState.Stopped) return;
            SetServer(LocalConnectionState.Stopping);
            EndServer();
        };
        return relay;
    }

    private RelayClient CreateMemberClient()
    {
        var relay = CreateRelayClient();
        relay.Connected += () => SetClient(LocalConnectionState.Started);
        relay.DataReceived += (id, payload, reliable) =>
        {
            if (id == RelayProtocol.HostPeerId) RaiseClientReceived(payload, reliable ? Channel.Reliable : Channel.Unreliable);
        };
        relay.DisconnectedFromRelay += reason =>
        {
            Report(reason);
            if (_clientState == LocalConnectionState.Stopped) return;
            SetClient(LocalConnectionState.Stopping);
            SetClient(LocalConnectionState.Stopped);
        };
        return relay;
    }

    private void Report(RelayDisconnectReason reason)
    {
        LastDisconnectReason = reason;
        if (reason != RelayDisconnectReason.LocalDisconnect) Debug.LogWarning($"The relay ended a connection: {reason}.");
    }

    private void EndServer()
    {
        foreach (var id in _members.ToArray()) RaiseRemoteState(RemoteConnectionState.Stopped, id);
        _members.Clear();
        SetServer(LocalConnectionState.Stopped);
    }

    private void SetServer(LocalConnectionState state)
    {
        if (_serverState == state) return;
        _serverState = state;
        RaiseServerState(state);
    }

    private void SetClient(LocalConnectionState state)
    {
        if (_clientState == state) return;
        _clientState = state;
        RaiseClientState(state);
    }
}
