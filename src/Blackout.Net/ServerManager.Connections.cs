/*
 * Takes clients in, admits or refuses them, and lets them go. Remote clients arrive through
 * TransportRemoteState and the host's own through ConnectLocalClient; both lead to AddConnection,
 * which enters the connection in the tables and asks the authenticator, or passes it at once when
 * there is none. A passed AuthenticationResult sends Welcome, then settles scenes and observers.
 * RemoveConnection undoes this, and a gentle Disconnect of a remote client reaches it later, from
 * FlushTransport.
 */
using Blackout.Net.Messaging;
using Blackout.Net.Serialization;

namespace Blackout.Net;

// Client connections: remote and host-local ones joining and leaving, admission, and disconnecting.
public sealed partial class ServerManager
{
    internal void Disconnect(NetworkConnection connection, bool immediately)
    {
        if (!connection.IsActive || !_clients.ContainsKey(connection.ClientId)) return;
        if (connection.IsLocalClient)
        {
            // The host's client has no transport link to cut (its transport id is -1), so its
            // client side is told to stop.
            _manager.ClientManager.StopConnection();
            return;
        }
        if (!immediately)
        {
            // The connection stays active until FlushTransport has flushed its outbox, so messages
            // queued before this call still go out.
            connection.DisconnectAfterFlush = true;
            return;
        }
        _manager.Transport?.DisconnectClient(connection.TransportId, immediately: true);
        RemoveConnection(connection, connection.TransportId);
    }

    internal void ConnectLocalClient()
    {
        if (!Started || _localClient is not null) return;
        var connection = new NetworkConnection(_nextClientId++, isLocalClient: true, this, transportId: -1);
        _localClient = connection;
        AddConnection(connection, new RemoteConnectionStateArgs(RemoteConnectionState.Started, -1, 0));
        // A handler or the authenticator may have dropped the connection inside AddConnection.
        if (!connection.IsActive) return;
        // What the host's client sent while starting, in order.
        var backlog = _localClientBacklog.ToArray();
        // Emptied before the replay, which runs over a copy, so handling a message may add to the
        // list or clear it.
        _localClientBacklog.Clear();
        foreach (var (message, channel) in backlog) ReceiveFromLocalClient(message, channel);
    }

    internal void DisconnectLocalClient()
    {
        _localClientBacklog.Clear();
        if (_localClient is { } c) RemoveConnection(c, -1);
        _localClient = null;
    }

    internal void TransportRemoteState(RemoteConnectionStateArgs args)
    {
        if (args.ConnectionState == RemoteConnectionState.Started)
        {
            // A second Started for a known transport id is ignored, so the link keeps its client
            // id.
            if (!Started || _byTransportId.ContainsKey(args.ConnectionId)) return;
            AddConnection(new NetworkConnection(_nextClientId++, isLocalClient: false, this, args.ConnectionId), args);
            return;
        }
        if (_byTransportId.TryGetValue(args.ConnectionId, out var c)) RemoveConnection(c, args.ConnectionId, args.TransportIndex);
    }

    private void AddConnection(NetworkConnection connection, RemoteConnectionStateArgs args)
    {
        _clients[connection.ClientId] = connection;
        if (!connection.IsLocalClient) _byTransportId[connection.TransportId] = connection;
        OnRemoteConnectionState?.Invoke(connection, args);
        var authenticator = Authenticator.IsAlive() ? Authenticator : null;
        authenticator?.OnRemoteConnection(connection, args);
        // The event handlers above may have removed the connection, hence the check before
        // admitting it.
        if (authenticator is null && connection.IsActive) AuthenticationResult(connection, true);
    }

    private void RemoveConnection(NetworkConnection connection, int transportId, int transportIndex = 0)
    {
        // Leaving the table doubles as the guard: a repeated or nested call finds nothing to
        // remove and raises no second Stopped event.
        if (!_clients.Remove(connection.ClientId)) return;
        _byTransportId.Remove(connection.TransportId);
        // Cleared before the despawns below, so SendTo drops the messages they would address to
        // this connection.
        connection.IsActive = false;
        connection.Outbox.Clear();
        connection.Poses.Clear();
        if (connection == _localClient) _localClient = null;
        // The objects a client owned leave with it.
        foreach (var obj in connection.OwnedSet.ToArray())
            if (obj.IsServerInitialized) DespawnInternal(obj, destroying: false);
        foreach (var obj in _objects.Values) obj.ObserverSet.Remove(connection);
        connection.SceneSet.Clear();
        OnRemoteConnectionState?.Invoke(connection, new RemoteConnectionStateArgs(RemoteConnectionState.Stopped, transportId, transportIndex));
        if (Authenticator.IsAlive()) Authenticator.OnRemoteConnection(connection, new RemoteConnectionStateArgs(RemoteConnectionState.Stopped, transportId, transportIndex));
    }

    private void AuthenticationResult(NetworkConnection connection, bool passed)
    {
        // A result can come after the client has left, and is then ignored.
        if (!connection.IsActive || !_clients.ContainsKey(connection.ClientId)) return;
        if (!passed)
        {
            OnAuthenticationResult?.Invoke(connection, false);
            Disconnect(connection, immediately: false);
            return;
        }
        if (connection.IsAuthenticated) return;
        // Set before the event, so a handler can already broadcast to this client; Welcome goes
        // first, so the client has its id before the handler's reliable messages.
        connection.IsAuthenticated = true;
        using (var w = NetWriter.Get())
        {
            w.WriteByte((byte)MessageType.Welcome);
            w.WriteInt32(connection.ClientId);
            SendTo(connection, w.Written, Channel.Reliable);
        }
        OnAuthenticationResult?.Invoke(connection, true);
        if (!connection.IsActive) return;
        _manager.SceneManager.ClientAuthenticated(connection);
        // Comes after the scene manager's step because CanObserve asks it which scenes the client
        // is present in.
        RebuildObservers(connection);
    }
}
