using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Blackout.Relay.Protocol;
using LiteNetLib;

namespace Blackout.Relay.Client;

/// <summary>
/// One connection to the cloud relay over LiteNetLib, as the allocation's host or as a member. Connecting
/// asks the relay for a challenge, then connects with an HMAC proof of the allocation's secret over it.
/// Peers are addressed by the relay's small peer ids: the host is 0, members get 1, 2, ... (never reused).
/// The host hears members come and go; a member hears of the host (peer 0) once it is admitted.
/// Single-threaded: call every method, <see cref="PollEvents"/> included, from one thread (the engine's
/// main thread); every event is raised inside <see cref="PollEvents"/>.
/// </summary>
public sealed class RelayClient : INetEventListener, IDisposable
{
    private const long ChallengeRetryMs = 250;
    private const int ChallengeTries = 20;

    private readonly NetManager _manager;
    private readonly HashSet<ushort> _peers = [];
    private RelayEndpoint? _endpoint;
    private IPEndPoint? _relay;
    private RelayCrypto? _crypto;
    private NetPeer? _server;
    private byte _role;
    private long _lastChallengeMs;
    private int _challengeTries;
    private RelayDisconnectReason? _pendingReason;
    private byte[] _buffer = new byte[2048];

    /// <summary>A client not yet connected; call a connect method, then <see cref="PollEvents"/> each frame.</summary>
    public RelayClient()
    {
        _manager = new NetManager(this)
        {
            UnconnectedMessagesEnabled = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = 10_000,
            // A ping a second each way is more than the resend timing needs; the relay pings us too.
            PingInterval = 2_000,
        };
    }

    /// <summary>
    /// Whether each <see cref="Send"/> goes out at once (the default). When false, sends wait for <see cref="Flush"/>,
    /// so one flush puts a tick's reliable and unreliable payloads and the acknowledgements due in one datagram.
    /// </summary>
    public bool FlushOnSend { get; set; } = true;

    /// <summary>
    /// Milliseconds between LiteNetLib's own updates (acknowledgements, resends, pings) when nothing is flushed.
    /// Set above the game's send interval, acknowledgements ride with the game's datagrams instead of their own.
    /// </summary>
    public int UpdateMs
    {
        get => _manager.UpdateTime;
        set => _manager.UpdateTime = Math.Clamp(value, 1, 1000);
    }

    /// <summary>Where the connection stands.</summary>
    public RelayConnectionState State { get; private set; }

    /// <summary>Whether this client connected (or is connecting) as the allocation's host.</summary>
    public bool IsHost => _role == RelayProtocol.RoleHost;

    /// <summary>This client's peer id in the allocation; valid once <see cref="State"/> is Started.</summary>
    public ushort LocalPeerId { get; private set; }

    /// <summary>Whether payloads are encrypted and authenticated ("dtls").</summary>
    public bool IsEncrypted => _crypto is not null;

    /// <summary>The peers this client can send to: members for the host, the host (0) for a member.</summary>
    public IReadOnlyCollection<ushort> Peers => _peers;

    /// <summary>The relay admitted this client; <see cref="LocalPeerId"/> is set.</summary>
    public event Action? Connected;

    /// <summary>Another peer of the allocation arrived (members, for the host).</summary>
    public event Action<ushort>? PeerConnected;

    /// <summary>Another peer of the allocation left.</summary>
    public event Action<ushort>? PeerDisconnected;

    /// <summary>A payload from a peer arrived, already opened when the connection is sealed.</summary>
    public event RelayDataHandler? DataReceived;

    /// <summary>The connection to the relay ended or was refused; <see cref="State"/> is Stopped.</summary>
    public event Action<RelayDisconnectReason>? DisconnectedFromRelay;

    /// <summary>Connects as the allocation's host (the endpoint must carry the host key), sealing payloads when <paramref name="useEncryption"/>.</summary>
    public void ConnectAsHost(RelayEndpoint endpoint, bool useEncryption) => Connect(endpoint, RelayProtocol.RoleHost, useEncryption);

    /// <summary>Connects as a member of the allocation, sealing payloads when <paramref name="useEncryption"/>.</summary>
    public void ConnectAsMember(RelayEndpoint endpoint, bool useEncryption) => Connect(endpoint, RelayProtocol.RoleMember, useEncryption);

    /// <summary>Connects with encryption as the endpoint's connection type says ("dtls").</summary>
    public void ConnectAsHost(RelayEndpoint endpoint) => ConnectAsHost(endpoint, endpoint.IsSecure);

    /// <summary>Connects as a member with encryption as the endpoint's connection type says ("dtls").</summary>
    public void ConnectAsMember(RelayEndpoint endpoint) => ConnectAsMember(endpoint, endpoint.IsSecure);

    private void Connect(RelayEndpoint endpoint, byte role, bool useEncryption)
    {
        if (State != RelayConnectionState.Stopped)
            throw new InvalidOperationException($"The relay client is {State}; stop it before connecting again.");
        ArgumentOutOfRangeException.ThrowIfLessThan(endpoint.ConnectionData.Length, 16, nameof(endpoint));
        _endpoint = endpoint;
        _role = role;
        _crypto?.Dispose();
        _crypto = useEncryption ? new RelayCrypto(endpoint.ConnectionData, endpoint.AllocationId) : null;
        _peers.Clear();
        _server = null;
        _pendingReason = null;
        var address = IPAddress.TryParse(endpoint.Host, out var parsed)
            ? parsed
            : Dns.GetHostAddresses(endpoint.Host).First(a => a.AddressFamily == AddressFamily.InterNetwork);
        _relay = new IPEndPoint(address, endpoint.Port);
        if (!_manager.IsRunning && !_manager.Start())
            throw new IOException("The relay client could not open a UDP socket.");
        State = RelayConnectionState.Starting;
        _challengeTries = 0;
        SendChallengeRequest();
    }

    /// <summary>Sends a payload to a peer (a member id for the host, 0 for a member); false when not started, the peer is unknown or the payload is empty.</summary>
    public bool Send(ushort peerId, ReadOnlySpan<byte> payload, bool reliable)
    {
        if (State != RelayConnectionState.Started || _server is null || payload.IsEmpty || !_peers.Contains(peerId))
            return false;
        var length = 3 + payload.Length + (_crypto is null ? 0 : RelayCrypto.Overhead);
        if (_buffer.Length < length)
            _buffer = new byte[Math.Max(length, _buffer.Length * 2)];
        _buffer[0] = RelayProtocol.Data;
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(1), peerId);
        if (_crypto is null)
            payload.CopyTo(_buffer.AsSpan(3));
        else
            _crypto.Seal(peerId, payload, _buffer.AsSpan(3));
        _server.Send(_buffer.AsSpan(0, length), 0, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        // Game sends are tied to the tick: flush now rather than on LiteNetLib's own timer.
        if (FlushOnSend) _manager.TriggerUpdate();
        return true;
    }

    /// <summary>Sends what is waiting now rather than on LiteNetLib's own timer.</summary>
    public void Flush()
    {
        if (_manager.IsRunning) _manager.TriggerUpdate();
    }

    /// <summary>Host only: has the relay disconnect a member.</summary>
    public void DisconnectPeer(ushort peerId)
    {
        if (State != RelayConnectionState.Started || _server is null || !IsHost)
            return;
        Span<byte> frame = stackalloc byte[3];
        frame[0] = RelayProtocol.Kick;
        BinaryPrimitives.WriteUInt16LittleEndian(frame[1..], peerId);
        _server.Send(frame, 0, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Receives from the socket and raises the events; call once per frame.</summary>
    public void PollEvents()
    {
        if (!_manager.IsRunning)
            return;
        _manager.PollEvents();
        if (State == RelayConnectionState.Starting && _server is null && Environment.TickCount64 - _lastChallengeMs >= ChallengeRetryMs)
        {
            if (_challengeTries >= ChallengeTries)
                Stop(RelayDisconnectReason.Unreachable);
            else
                SendChallengeRequest();
        }
    }

    /// <summary>Leaves the relay. A host's leaving frees the allocation and disconnects its members.</summary>
    public void Disconnect()
    {
        if (State == RelayConnectionState.Stopped)
            return;
        if (_server is not null)
        {
            State = RelayConnectionState.Stopping;
            _pendingReason = RelayDisconnectReason.LocalDisconnect;
            _manager.DisconnectPeer(_server);
            _manager.PollEvents();
        }
        if (State != RelayConnectionState.Stopped)
            Stop(RelayDisconnectReason.LocalDisconnect);
    }

    private void SendChallengeRequest()
    {
        _lastChallengeMs = Environment.TickCount64;
        _challengeTries++;
        var request = new byte[RelayProtocol.ChallengeRequestLength];
        RelayProtocol.WriteHeader(request);
        request[3] = RelayProtocol.ChallengeRequest;
        _endpoint!.AllocationId.ToByteArray().CopyTo(request, 4);
        _manager.SendUnconnectedMessage(request, _relay!);
    }

    private void Stop(RelayDisconnectReason reason)
    {
        var wasRunning = State != RelayConnectionState.Stopped;
        State = RelayConnectionState.Stopped;
        _server = null;
        _peers.Clear();
        if (wasRunning)
            DisconnectedFromRelay?.Invoke(reason);
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        var data = reader.GetRemainingBytesSpan();
        if (State != RelayConnectionState.Starting || _server is not null || _relay is null || !remoteEndPoint.Equals(_relay))
            return;
        if (data.Length != RelayProtocol.ChallengeLength || !RelayProtocol.HasHeader(data) || data[3] != RelayProtocol.Challenge)
            return;
        var allocationId = _endpoint!.AllocationId.ToByteArray();
        if (!data.Slice(4, RelayProtocol.AllocationIdLength).SequenceEqual(allocationId))
            return;
        var cookie = data.Slice(4 + RelayProtocol.AllocationIdLength, RelayProtocol.CookieLength);
        var connect = new byte[RelayProtocol.ConnectLength];
        RelayProtocol.WriteHeader(connect);
        connect[3] = _role;
        allocationId.CopyTo(connect, 4);
        cookie.CopyTo(connect.AsSpan(4 + RelayProtocol.AllocationIdLength));
        // The host proves the key only the allocation's creator got; members prove the shared secret.
        var key = _role == RelayProtocol.RoleHost ? _endpoint.HostKey ?? [] : _endpoint.ConnectionData;
        RelayProtocol.Proof(key, _role, allocationId, cookie)
            .CopyTo(connect, 4 + RelayProtocol.AllocationIdLength + RelayProtocol.CookieLength);
        _server = _manager.Connect(_relay, connect);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        // Admitted at the UDP level; the relay's Welcome frame follows and sets the peer id.
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (peer != _server && _server is not null)
            return;
        var reason = _pendingReason ?? disconnectInfo.Reason switch
        {
            DisconnectReason.Timeout => RelayDisconnectReason.Timeout,
            DisconnectReason.ConnectionFailed => RelayDisconnectReason.Unreachable,
            _ => RelayDisconnectReason.Unknown,
        };
        if (_pendingReason is null && disconnectInfo.AdditionalData is { AvailableBytes: 1 } data)
            reason = (RelayDisconnectReason)data.GetByte();
        Stop(reason);
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        var frame = reader.GetRemainingBytesSpan();
        if (peer != _server || frame.Length < 3)
            return;
        var peerId = BinaryPrimitives.ReadUInt16LittleEndian(frame[1..]);
        switch (frame[0])
        {
            case RelayProtocol.Welcome when State == RelayConnectionState.Starting:
                LocalPeerId = peerId;
                if (_crypto is not null)
                    _crypto.Self = peerId;
                State = RelayConnectionState.Started;
                Connected?.Invoke();
                if (!IsHost && _peers.Add(RelayProtocol.HostPeerId))
                    PeerConnected?.Invoke(RelayProtocol.HostPeerId);
                break;
            case RelayProtocol.PeerConnected when IsHost:
                if (_peers.Add(peerId))
                    PeerConnected?.Invoke(peerId);
                break;
            case RelayProtocol.PeerDisconnected when IsHost:
                if (_peers.Remove(peerId))
                {
                    _crypto?.Forget(peerId);
                    PeerDisconnected?.Invoke(peerId);
                }
                break;
            case RelayProtocol.Data when State == RelayConnectionState.Started && _peers.Contains(peerId):
                var reliable = deliveryMethod is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered or DeliveryMethod.ReliableSequenced;
                var payload = frame[3..];
                if (_crypto is null)
                {
                    DataReceived?.Invoke(peerId, payload, reliable);
                    break;
                }
                if (payload.Length < RelayCrypto.Overhead)
                    break;
                var plain = payload.Length - RelayCrypto.Overhead <= 1024 ? stackalloc byte[payload.Length - RelayCrypto.Overhead] : new byte[payload.Length - RelayCrypto.Overhead];
                if (_crypto.TryOpen(peerId, payload, plain))
                    DataReceived?.Invoke(peerId, plain, reliable);
                break;
        }
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();

    /// <summary>Leaves the relay and releases the socket.</summary>
    public void Dispose()
    {
        Disconnect();
        _manager.Stop();
        _crypto?.Dispose();
    }
}
