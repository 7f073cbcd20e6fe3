/*
 * Sends a seeded mix of random, mutated and genuine traffic from a plain UDP socket, from a
 * manager that requests challenges and holds the member connection, and from four knockers that
 * only try to connect. Send drives it all: each round picks one action, and the polling after the
 * rounds records a new cookie or the loss of the member. Connect data cannot be built before a
 * cookie has arrived, so early rounds are mostly challenge requests. A test has to call Send
 * repeatedly, since the member connection is opened at the end of a call and used by later ones.
 */
using System.Net;
using System.Net.Sockets;
using Blackout.Relay.Client;
using Blackout.Relay.Protocol;
using LiteNetLib;

namespace Blackout.Cloud.Tests.Support;

/// <summary>
/// Throws hostile traffic at a relay: raw datagrams, challenge requests and connect requests that are random or
/// mutated from genuine ones, and, over a member connection it opens properly, frames of every type with bad
/// targets, kicks and odd sizes on every delivery method. Deterministic for a seed, apart from the network.
/// </summary>
public sealed class RelayFuzzer : INetEventListener, IDisposable
{
    private static readonly DeliveryMethod[] Deliveries = [DeliveryMethod.ReliableOrdered, DeliveryMethod.Unreliable, DeliveryMethod.ReliableUnordered, DeliveryMethod.Sequenced];

    /// <summary>
    /// Every choice draws from this one generator, so an added or reordered draw changes all the
    /// traffic that follows for the same seed.
    /// </summary>
    private readonly System.Random _random;
    private readonly IPEndPoint _relay;
    private readonly Guid _allocationId;
    private readonly byte[] _secret;
    private readonly NetManager _manager;
    private readonly NetManager[] _knockers;
    private readonly UdpClient _raw = new(new IPEndPoint(IPAddress.Loopback, 0));
    private byte[]? _cookie;
    private NetPeer? _member;

    public RelayFuzzer(int seed, IPEndPoint relay, Guid allocationId, byte[] secret)
    {
        _random = new System.Random(seed);
        _relay = relay;
        _allocationId = allocationId;
        _secret = secret;
        _manager = new NetManager(this) { UnconnectedMessagesEnabled = true, IPv6Enabled = false, DisconnectTimeout = 2000 };
        _manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        _knockers = [.. Enumerable.Range(0, 4).Select(_ => StartKnocker())];
    }

    /// <summary>Messages sent so far.</summary>
    public long Sent { get; private set; }

    /// <summary>Whether the fuzzer's own member connection is up (it reopens it when the relay drops it).</summary>
    public bool Connected => _member is { ConnectionState: ConnectionState.Connected };

    public void Send(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Of the 20 rolls, 0 to 2 send raw bytes, 3 to 6 a challenge request put through
            // Mutate, 7 a knock, and 8 to 19 a member frame. While the member is down, those last
            // twelve ask for a genuine challenge instead, which brings the cookie needed to
            // connect.
            var roll = _random.Next(20);
            if (roll < 3) Raw();
            else if (roll < 7) Unconnected();
            else if (roll < 8) Knock();
            else if (Connected) Frame();
            else Unconnected(genuine: true);
            Sent++;
        }
        // The listener methods run inside this call, so a cookie that has just arrived can be used
        // by the connect below.
        _manager.PollEvents();
        foreach (var knocker in _knockers) knocker.PollEvents();
        // A pending attempt is not yet Connected but is no longer null; without the null check,
        // each call would start another connection.
        if (!Connected && _member is null && _cookie is not null) _member = _manager.Connect(_relay, ConnectData(RelayProtocol.RoleMember, _cookie, _secret));
    }

    private void Raw() => _raw.Send(RandomBytes(_random.Next(1, 200)), _relay);

    private void Unconnected(bool genuine = false)
    {
        var request = RawRelayPeer.ChallengeRequest(_allocationId);
        _manager.SendUnconnectedMessage(genuine ? request : Mutate(request), _relay);
    }

    private void Knock()
    {
        var knocker = _knockers[_random.Next(_knockers.Length)];
        // One attempt at a time per knocker: it stays busy until its last peer is gone.
        if (knocker.FirstPeer is not null || _cookie is null) return;
        var role = _random.Next(2) == 0 ? RelayProtocol.RoleHost : RelayProtocol.RoleMember;
        // One time in three the proof is made with a random key, so it is wrong even when Mutate
        // changes nothing.
        knocker.Connect(_relay, Mutate(ConnectData(role, _cookie, _random.Next(3) == 0 ? RandomBytes(32) : _secret)));
    }

    private void Frame()
    {
        // A quarter of the frames have 0 to 2 bytes, too few for a type and a peer id; the rest
        // have 3 to 599.
        var frame = new byte[_random.Next(4) == 0 ? _random.Next(0, 3) : _random.Next(3, 600)];
        _random.NextBytes(frame);
        if (frame.Length >= 3)
        {
            // Leans towards low types and low little-endian peer ids, while still reaching every
            // value: bytes 2 and 0 after the type mean peer 2.
            frame[0] = (byte)(_random.Next(3) == 0 ? _random.Next(256) : _random.Next(1, 7));
            frame[1] = (byte)(_random.Next(2) == 0 ? _random.Next(4) : _random.Next(256));
            frame[2] = (byte)(_random.Next(2) == 0 ? 0 : _random.Next(256));
        }
        _member!.Send(frame, 0, Deliveries[_random.Next(Deliveries.Length)]);
    }

    private byte[] ConnectData(byte role, byte[] cookie, byte[] key) => RawRelayPeer.ConnectData(role, _allocationId, cookie, key);

    private byte[] Mutate(byte[] genuine)
    {
        var copy = genuine.ToList();
        // Five equally likely results: one bit flipped, one byte removed, 1 to 39 bytes appended,
        // 0 to 119 unrelated bytes, or no change.
        switch (_random.Next(5))
        {
            case 0: copy[_random.Next(copy.Count)] ^= (byte)(1 << _random.Next(8)); break;
            case 1: copy.RemoveRange(_random.Next(copy.Count), 1); break;
            case 2: copy.AddRange(RandomBytes(_random.Next(1, 40))); break;
            case 3: return RandomBytes(_random.Next(0, 120));
            default: break; // sent as it is: a replay
        }
        return [.. copy];
    }

    private NetManager StartKnocker()
    {
        // Its listener has no handlers, so answers to a knock are dropped when polled.
        var knocker = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false, DisconnectTimeout = 2000 };
        knocker.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        return knocker;
    }

    private byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        _random.NextBytes(bytes);
        return bytes;
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        var data = reader.GetRemainingBytes();
        // Only a message of the exact challenge length and type replaces the cookie, which is the
        // tail after the allocation id.
        if (data.Length == RelayProtocol.HeaderLength + 1 + RelayProtocol.AllocationIdLength + RelayProtocol.CookieLength && data[3] == RelayProtocol.Challenge)
            _cookie = data[(4 + RelayProtocol.AllocationIdLength)..];
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        // Also reached when an attempt fails; clearing the field lets Send connect again.
        if (peer == _member) _member = null;
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();

    public void Dispose()
    {
        _manager.Stop();
        foreach (var knocker in _knockers) knocker.Stop();
        _raw.Dispose();
    }
}
