/*
 * Writes what the server sends and moves it towards the clients. The sending methods go through
 * SendTo, which hands a message to the host's client at once and puts one for a remote client in
 * its outbox until FlushTransport runs. Changed sync state waits in _dirty for FlushSyncState, and
 * poses wait on each connection for FlushPoses, so both must run before FlushTransport for their
 * output to leave in the same pass.
 */
using Blackout.Net.Messaging;
using Blackout.Net.Rpc;
using Blackout.Net.Serialization;
using Blackout.Net.Transports;

namespace Blackout.Net;

// Outgoing traffic: broadcasts, remote calls, sync state and poses, and flushing the outboxes to the transport.
public sealed partial class ServerManager
{
    /// <summary>Handles a broadcast of <typeparamref name="T"/> from clients; with <paramref name="requireAuthentication"/> false it is accepted from connections not yet admitted.</summary>
    public void RegisterBroadcast<T>(Action<NetworkConnection, T, Channel> handler, bool requireAuthentication = true)
    {
        var key = BroadcastKey<T>.Value;
        // The first registration for T creates the entry and later ones join it. The casts rely on
        // a key standing for one T.
        if (!_broadcasts.TryGetValue(key, out var entry)) _broadcasts[key] = entry = new ServerBroadcastEntry<T>();
        ((ServerBroadcastEntry<T>)entry).Add(handler, requireAuthentication);
    }

    /// <summary>Removes a broadcast handler.</summary>
    public void UnregisterBroadcast<T>(Action<NetworkConnection, T, Channel> handler)
    {
        if (_broadcasts.TryGetValue(BroadcastKey<T>.Value, out var entry)) ((ServerBroadcastEntry<T>)entry).Remove(handler);
    }

    /// <summary>Sends a broadcast to one connection; with <paramref name="requireAuthenticated"/> it is not sent to a connection not yet admitted.</summary>
    public void Broadcast<T>(NetworkConnection connection, T message, bool requireAuthenticated = true, Channel channel = Channel.Reliable)
    {
        if (!Started)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        if (requireAuthenticated && !connection.IsAuthenticated) return;
        using var w = WriteBroadcast(message);
        SendTo(connection, w.Written, channel);
    }

    /// <summary>Sends a broadcast to every connection (every admitted one with <paramref name="requireAuthenticated"/>).</summary>
    public void Broadcast<T>(T message, bool requireAuthenticated = true, Channel channel = Channel.Reliable)
    {
        if (!Started)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        using var w = WriteBroadcast(message);
        // Loops over a copy because SendTo runs the host client's handlers inside the call, and
        // they may change the client table.
        foreach (var c in _clients.Values.ToArray())
            if (!requireAuthenticated || c.IsAuthenticated) SendTo(c, w.Written, channel);
    }

    /// <summary>
    /// The caller owns the returned writer and must dispose it after sending. The key is written at
    /// fixed width to match how HandleMessage reads it.
    /// </summary>
    internal static NetWriter WriteBroadcast<T>(T message)
    {
        var w = NetWriter.Get();
        w.WriteByte((byte)MessageType.Broadcast);
        w.WriteUInt32Fixed(BroadcastKey<T>.Value);
        w.Write(message);
        return w;
    }

    internal void SendTo(NetworkConnection connection, ReadOnlySpan<byte> message, Channel channel)
    {
        // Messages to a removed connection vanish here, so loops over copied lists need not check
        // for one that left midway.
        if (!connection.IsActive) return;
        if (connection.IsLocalClient)
        {
            // Runs the client's handling before returning, so callers must expect objects,
            // observers and connections to have changed afterwards.
            _manager.ClientManager.ReceiveFromLocalServer(message, channel);
            return;
        }
        connection.Outbox.Add(message, channel, _manager.Transport?.MaximumUnreliablePacket ?? 1200);
    }

    internal void SendObserversCall(NetworkObject obj, ObserversRpcBase call, ReadOnlySpan<byte> message)
    {
        var behaviour = call.Behaviour!;
        // Keyed by component and call, so a newer call replaces the older one and takes a new
        // place in the order. If A gets 1, B gets 2 and A is called again as 3, a new observer
        // receives B, then A.
        if (call.BufferLast) obj.BufferedCalls[(behaviour.ComponentIndex, call.Index)] = (++_bufferedCalls, message.ToArray());
        foreach (var c in obj.ObserverSet.ToArray())
        {
            if (call.RunLocally && c.IsLocalClient) continue;
            if (call.ExcludeOwner && obj.Owner == c) continue;
            SendTo(c, message, call.Channel);
        }
    }

    internal void SendTargetCall(NetworkConnection target, NetworkObject obj, ReadOnlySpan<byte> message, Channel channel)
    {
        // The target may be a connection kept by game code after its client left.
        if (!target.IsActive || !_clients.ContainsKey(target.ClientId)) return;
        SendTo(target, message, channel);
    }

    /// <summary>
    /// The same behaviour may be listed twice; FlushSyncState skips the second entry because
    /// HasDirtySync is false by then.
    /// </summary>
    internal void MarkDirty(NetworkBehaviour behaviour) => _dirty.Add(behaviour);

    internal void FlushSyncState()
    {
        if (_dirty.Count == 0) return;
        // Fixed at the start, since sending to the host's client can add entries. With three
        // listed and a fourth added midway, the first three are handled and removed, and the
        // fourth waits for the next flush.
        var count = _dirty.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _dirty[i];
            if (!b.HasDirtySync) continue;
            var obj = b.NetworkObjectOrNull;
            if (obj is not { IsServerInitialized: true } || obj.ObserverSet.Count == 0)
            {
                // With nobody observing, the changes can be dropped: a later observer gets the
                // full state in its spawn message.
                ClearDirty(b);
                continue;
            }
            using var w = NetWriter.Get();
            w.WriteByte((byte)MessageType.SyncState);
            w.WriteInt32(obj.ObjectId);
            w.WriteByte((byte)b.ComponentIndex);
            // Counted in a pass of its own because the count is written ahead of the entries.
            var dirtyCount = 0;
            foreach (var s in b.SyncStates)
                if (s.IsDirty) dirtyCount++;
            w.WriteInt32(dirtyCount);
            foreach (var s in b.SyncStates)
            {
                if (!s.IsDirty) continue;
                w.WriteInt32(s.Index);
                s.WriteDelta(w);
            }
            // Cleared before sending: the host client's callbacks may write again, and that is a new change.
            ClearDirty(b);
            foreach (var c in obj.ObserverSet.ToArray()) SendTo(c, w.Written, Channel.Reliable);
        }
        _dirty.RemoveRange(0, count);
    }

    internal void FlushPoses(uint tick)
    {
        using var w = NetWriter.Get();
        // No copy is needed here: the host's client is skipped, so SendTo only queues and runs no
        // client handlers.
        foreach (var c in _clients.Values)
        {
            if (c.IsLocalClient || c.Poses.IsEmpty) continue;
            // One writer serves the whole loop, so the previous client's poses must be wiped
            // first.
            w.Reset();
            if (c.Poses.TryWrite(w, tick)) SendTo(c, w.Written, Channel.Unreliable);
        }
    }

    internal void DiscardPoses()
    {
        foreach (var c in _clients.Values) c.Poses.Discard();
    }

    internal void FlushTransport(Transport transport)
    {
        if (_clients.Count == 0) return;
        // Collected first and removed after the loop, because RemoveConnection changes _clients,
        // which is being enumerated.
        List<NetworkConnection>? leaving = null;
        foreach (var c in _clients.Values)
        {
            if (c.IsLocalClient) continue;
            if (!c.Outbox.IsEmpty) c.Outbox.Flush(transport, c.TransportId);
            if (c.DisconnectAfterFlush) (leaving ??= []).Add(c);
        }
        if (leaving is null) return;
        foreach (var c in leaving)
        {
            // Not immediate, as the last messages were handed to the transport only just before.
            transport.DisconnectClient(c.TransportId, immediately: false);
            RemoveConnection(c, c.TransportId);
        }
    }

    /// <summary>
    /// Lowers the flags on the states and on the behaviour together, since FlushSyncState looks at
    /// the states only when the behaviour's flag is set.
    /// </summary>
    private static void ClearDirty(NetworkBehaviour b)
    {
        foreach (var s in b.SyncStates) s.ClearDirty();
        b.HasDirtySync = false;
    }
}
