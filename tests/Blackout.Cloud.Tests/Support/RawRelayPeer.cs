using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Blackout.Relay.Client;
using Blackout.Relay.Protocol;
using LiteNetLib;

namespace Blackout.Cloud.Tests.Support;

/// <summary>
/// A relay member that speaks the wire protocol by hand, so a test can replay, forge or misaddress what the
/// game's RelayClient never would. Everything it hears is recorded; call <see cref="Poll"/> to hear it.
/// The transport runs in manual mode, all on the polling thread: on its own receive thread, an accept that
/// arrives while <see cref="Connect"/> is still registering the connection is answered "peer not found", and
/// the relay admits the peer a second time under the next id.
/// </summary>
public sealed class RawRelayPeer : INetEventListener, IDisposable
{
    private readonly NetManager _manager;
    private readonly IPEndPoint _relay;
    private readonly System.Diagnostics.Stopwatch _sinceUpdate = System.Diagnostics.Stopwatch.StartNew();
    private NetPeer? _peer;

    public RawRelayPeer(string host, int port)
    {
        _relay = new IPEndPoint(IPAddress.Parse(host), port);
        _manager = new NetManager(this) { UnconnectedMessagesEnabled = true, AutoRecycle = true, IPv6Enabled = false };
        if (!_manager.StartInManualMode(0))
            throw new IOException("No UDP socket for the test peer.");
    }

    /// <summary>The cookie of the last challenge the relay answered.</summary>
    public byte[]? Cookie { get; private set; }

    /// <summary>The peer id the relay's Welcome gave.</summary>
    public ushort? Id { get; private set; }

    /// <summary>The reason byte of the refusal or disconnect, once there was one.</summary>
    public byte? Refusal { get; private set; }

    public bool Disconnected { get; private set; }

    /// <summary>Connected frames after the Welcome, whole: type, peer id, payload.</summary>
    public List<byte[]> Frames { get; } = [];

    /// <summary>Receives, raises what arrived, then resends and flushes what is due.</summary>
    public void Poll()
    {
        _manager.PollEvents();
        _manager.ManualUpdate((float)_sinceUpdate.Elapsed.TotalMilliseconds);
        _sinceUpdate.Restart();
    }

    public void RequestChallenge(Guid allocationId) => RequestChallenge(ChallengeRequest(allocationId));

    /// <summary>Sends a challenge request as given, well-formed or not.</summary>
    public void RequestChallenge(byte[] request)
    {
        Cookie = null;
        _manager.SendUnconnectedMessage(request, _relay);
    }

    public static byte[] ChallengeRequest(Guid allocationId)
    {
        var request = new byte[RelayProtocol.HeaderLength + 1 + RelayProtocol.AllocationIdLength];
        RelayProtocol.WriteHeader(request);
        request[3] = RelayProtocol.ChallengeRequest;
        allocationId.ToByteArray().CopyTo(request, 4);
        return request;
    }

    /// <summary>The connect data a member sends: its proof over <paramref name="cookie"/> under <paramref name="secret"/>.</summary>
    public static byte[] MemberConnectData(Guid allocationId, ReadOnlySpan<byte> cookie, byte[] secret) =>
        ConnectData(RelayProtocol.RoleMember, allocationId, cookie, secret);

    /// <summary>The connect data a host sends: its proof over <paramref name="cookie"/> under the allocation's host key.</summary>
    public static byte[] HostConnectData(Guid allocationId, ReadOnlySpan<byte> cookie, byte[] hostKey) =>
        ConnectData(RelayProtocol.RoleHost, allocationId, cookie, hostKey);

    /// <summary>The connect data of either role: its proof over <paramref name="cookie"/> under <paramref name="key"/>.</summary>
    public static byte[] ConnectData(byte role, Guid allocationId, ReadOnlySpan<byte> cookie, byte[] key)
    {
        var allocation = allocationId.ToByteArray();
        var data = new byte[RelayProtocol.ConnectLength];
        RelayProtocol.WriteHeader(data);
        data[3] = role;
        allocation.CopyTo(data, 4);
        cookie.CopyTo(data.AsSpan(4 + RelayProtocol.AllocationIdLength));
        RelayProtocol.Proof(key, role, allocation, cookie).CopyTo(data, 4 + RelayProtocol.AllocationIdLength + RelayProtocol.CookieLength);
        return data;
    }

    public void Connect(byte[] connectData)
    {
        Id = null;
        Refusal = null;
        Disconnected = false;
        _peer = _manager.Connect(_relay, connectData);
    }

    public void Send(byte type, ushort peerId, ReadOnlySpan<byte> payload) => SendFrame(Frame(type, peerId, payload));

    /// <summary>A relay frame: its type, the peer it is to or from, then the payload.</summary>
    public static byte[] Frame(byte type, ushort peerId, ReadOnlySpan<byte> payload)
    {
        var frame = new byte[3 + payload.Length];
        frame[0] = type;
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(1), peerId);
        payload.CopyTo(frame.AsSpan(3));
        return frame;
    }

    /// <summary>Sends bytes as one reliable message, whatever they are.</summary>
    public void SendFrame(byte[] frame) => _peer!.Send(frame, 0, DeliveryMethod.ReliableOrdered);

    public void Disconnect()
    {
        if (_peer is not null)
            _manager.DisconnectPeer(_peer);
    }

    public void Dispose() => _manager.Stop();

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        var data = reader.GetRemainingBytesSpan();
        if (data.Length == RelayProtocol.HeaderLength + 1 + RelayProtocol.AllocationIdLength + RelayProtocol.CookieLength && data[3] == RelayProtocol.Challenge)
            Cookie = data[^RelayProtocol.CookieLength..].ToArray();
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        var frame = reader.GetRemainingBytesSpan();
        if (Id is null && frame.Length == 3 && frame[0] == RelayProtocol.Welcome)
            Id = BinaryPrimitives.ReadUInt16LittleEndian(frame[1..]);
        else
            Frames.Add(frame.ToArray());
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        Disconnected = true;
        if (disconnectInfo.AdditionalData is { AvailableBytes: 1 } data)
            Refusal = data.GetByte();
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
}
