using Blackout.Net.Serialization;

namespace Blackout.Net.Messaging;

/// <summary>
/// Collects messages per channel into packets of [length][message] entries, so a packet carries many
/// messages and a receiver can skip a bad one without losing the rest. Unreliable packets are cut at
/// the transport's size.
/// </summary>
internal sealed class PacketBatcher
{
    private readonly NetWriter _reliable = new(512);
    private readonly NetWriter _unreliable = new(512);
    private readonly List<byte[]> _fullUnreliable = [];

    public bool IsEmpty => _reliable.Length == 0 && _unreliable.Length == 0 && _fullUnreliable.Count == 0;

    public void Add(ReadOnlySpan<byte> message, Channel channel, int maxUnreliable)
    {
        if (channel == Channel.Reliable)
        {
            _reliable.WriteUInt32((uint)message.Length);
            _reliable.WriteBytes(message);
            return;
        }
        if (_unreliable.Length > 0 && _unreliable.Length + message.Length + 5 > maxUnreliable)
        {
            _fullUnreliable.Add(_unreliable.ToArray());
            _unreliable.Reset();
        }
        _unreliable.WriteUInt32((uint)message.Length);
        _unreliable.WriteBytes(message);
    }

    /// <summary>Sends every pending packet to a client (<paramref name="connectionId"/> ≥ 0) or to the server (-1).</summary>
    public void Flush(Transports.Transport transport, int connectionId)
    {
        if (_reliable.Length > 0)
        {
            Send(transport, connectionId, _reliable.Written, Channel.Reliable);
            _reliable.Reset();
        }
        foreach (var p in _fullUnreliable) Send(transport, connectionId, p, Channel.Unreliable);
        _fullUnreliable.Clear();
        if (_unreliable.Length > 0)
        {
            Send(transport, connectionId, _unreliable.Written, Channel.Unreliable);
            _unreliable.Reset();
        }
    }

    private static void Send(Transports.Transport transport, int connectionId, ReadOnlySpan<byte> packet, Channel channel)
    {
        if (connectionId >= 0) transport.SendToClient(connectionId, packet, channel);
        else transport.SendToServer(packet, channel);
    }

    public void Clear()
    {
        _reliable.Reset();
        _unreliable.Reset();
        _fullUnreliable.Clear();
    }
}
