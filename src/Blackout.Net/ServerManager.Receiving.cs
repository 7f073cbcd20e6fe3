/*
 * Turns the bytes clients send into calls on handlers, objects and the scene manager. Remote
 * packets enter through TransportReceived and the host's own messages through
 * ReceiveFromLocalClient. Both put the connection in _sender for the length of the call, and
 * HandleMessage takes it from there, checks admission and routes by message type. A bad index or a
 * disallowed type throws NetReadException, while a call whose target resolves to null is dropped
 * quietly.
 */
using Blackout.Net.Messaging;
using Blackout.Net.Rpc;
using Blackout.Net.Serialization;

namespace Blackout.Net;

// Incoming messages, from remote clients and from the host's own client.
public sealed partial class ServerManager
{
    internal void TransportReceived(int transportId, ReadOnlySpan<byte> data, Channel channel)
    {
        if (!_byTransportId.TryGetValue(transportId, out var c) || !c.IsActive) return;
        _sender = c;
        // The finally clears the sender even when a malformed message throws out of the loop.
        try { PacketReader.ForEach(data, channel, this, HandleMessage); }
        finally { _sender = null; }
    }

    internal void ReceiveFromLocalClient(ReadOnlySpan<byte> message, Channel channel)
    {
        if (_localClient is not { IsActive: true } local)
        {
            // The host's client may send before its connection exists. The bytes are copied, since
            // the span is good only during this call, and ConnectLocalClient replays them; with
            // the server not started they are dropped.
            if (Started) _localClientBacklog.Add((message.ToArray(), channel));
            return;
        }
        // Restored rather than set to null, because calls can nest: while a remote packet is
        // handled, SendTo may run the host client's code, which sends back here. The rest of that
        // packet still needs its own sender.
        var previous = _sender;
        _sender = local;
        try { PacketReader.Dispatch(message, channel, this, HandleMessage); }
        finally { _sender = previous; }
    }

    private void HandleMessage(MessageType type, ref NetReader reader, Channel channel)
    {
        var sender = _sender!;
        // Before admission a connection may only send broadcasts that allow it.
        if (!sender.IsAuthenticated && type != MessageType.Broadcast) return;
        switch (type)
        {
            case MessageType.Broadcast:
            {
                var key = reader.ReadUInt32Fixed();
                // A broadcast nobody has registered for is ignored, not treated as an error.
                if (!_broadcasts.TryGetValue(key, out var entry)) return;
                if (!sender.IsAuthenticated && !entry.AllowsUnauthenticated) return;
                entry.Dispatch(sender, ref reader, channel);
                return;
            }
            case MessageType.Rpc:
            {
                var behaviour = ReadTarget(ref reader);
                var index = reader.ReadInt32();
                if (behaviour is null) return;
                // With three remote calls, indexes 0 to 2 pass and 3 throws.
                if (index < 0 || index >= behaviour.RemoteCalls.Count) throw new NetReadException($"No remote call {index} on {behaviour}.");
                // The list can hold calls of other kinds, so a valid index alone does not let a
                // client invoke one.
                if (behaviour.RemoteCalls[index] is not ServerRpcBase call) throw new NetReadException($"Remote call {index} on {behaviour} is not a server call.");
                if (!call.Accepts(sender)) return;
                call.Dispatch(ref reader, sender);
                return;
            }
            case MessageType.Replicate:
            {
                var behaviour = ReadTarget(ref reader);
                var index = reader.ReadInt32();
                if (behaviour is null) return;
                // The range is tested first, so the lookup for IsReplicate cannot run past the
                // list.
                if (index < 0 || index >= behaviour.PredictionMethods.Count || !behaviour.PredictionMethods[index].IsReplicate)
                    throw new NetReadException($"No replicated input method {index} on {behaviour}.");
                behaviour.PredictionMethods[index].Receive(ref reader, sender);
                return;
            }
            case MessageType.PosesAcknowledged:
            {
                var tick = reader.ReadUInt32();
                reader.EnsureEnd();
                sender.Poses.Acknowledge(tick);
                return;
            }
            case MessageType.SceneLoaded:
            {
                var name = reader.ReadString() ?? throw new NetReadException("Scene name missing.");
                reader.EnsureEnd();
                _manager.SceneManager.ClientLoadedScene(sender, name);
                return;
            }
            default:
                throw new NetReadException($"A client may not send message type {(byte)type}.");
        }
    }

    /// <summary>
    /// Looks among the server's spawned objects; callers must handle null.
    /// </summary>
    private NetworkBehaviour? ReadTarget(ref NetReader reader) => NetworkObject.ReadTarget(ref reader, _objects, asServer: true);
}
