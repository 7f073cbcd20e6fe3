using Blackout.Net.Messaging;
using Blackout.Net.Rpc;
using Blackout.Net.Serialization;
using Blackout.Net.Transports;

namespace Blackout.Net;

/// <summary>
/// The server side of a peer: its state, its client connections, spawned objects and their observers,
/// broadcasts and the authenticator. An object's observers are the authenticated clients present in its
/// scene; objects in scenes that were not loaded as global network scenes (the persistent scene, a
/// scene loaded before networking) are observed by every authenticated client.
/// </summary>
public sealed class ServerManager : INetReferenceResolver
{
    private readonly NetworkManager _manager;
    private readonly Dictionary<int, NetworkConnection> _clients = [];
    private readonly Dictionary<int, NetworkConnection> _byTransportId = [];
    private readonly Dictionary<int, NetworkObject> _objects = [];
    private readonly List<NetworkBehaviour> _dirty = [];
    private readonly Dictionary<uint, ServerBroadcastEntry> _broadcasts = [];
    private readonly List<(byte[] Message, Channel Channel)> _localClientBacklog = [];
    private NetworkConnection? _localClient;
    private NetworkConnection? _sender;
    private int _nextClientId;
    private int _nextObjectId = 1;
    private long _spawnCounter;
    private long _bufferedCalls;

    internal ServerManager(NetworkManager manager) => _manager = manager;

    /// <summary>The local server's state.</summary>
    public LocalConnectionState State { get; private set; }

    /// <summary>The local server runs.</summary>
    public bool Started => State == LocalConnectionState.Started;

    /// <summary>The registered authenticator, or none.</summary>
    public Authenticator? Authenticator { get; private set; }

    /// <summary>Connected clients by client id (the host's own client included).</summary>
    public IReadOnlyDictionary<int, NetworkConnection> Clients => _clients;

    /// <summary>Spawned objects by id.</summary>
    public IReadOnlyDictionary<int, NetworkObject> Objects => _objects;

    /// <summary>The local server's state changed.</summary>
    public event Action<ServerConnectionStateArgs>? OnServerConnectionState;

    /// <summary>A client connected (before authentication) or left.</summary>
    public event Action<NetworkConnection, RemoteConnectionStateArgs>? OnRemoteConnectionState;

    /// <summary>A connection was admitted (true) or refused (false).</summary>
    public event Action<NetworkConnection, bool>? OnAuthenticationResult;

    /// <summary>Starts the server on the current transport; false when it already runs or starts.</summary>
    public bool StartConnection()
    {
        if (State != LocalConnectionState.Stopped) return false;
        if (_manager.Transport is not { } transport)
        {
            Debug.LogError("The network manager has no transport.");
            return false;
        }
        return transport.StartServer();
    }

    /// <summary>Stops the server; with <paramref name="sendDisconnectMessages"/> every remote client is told first.</summary>
    public bool StopConnection(bool sendDisconnectMessages)
    {
        if (State is LocalConnectionState.Stopped or LocalConnectionState.Stopping) return false;
        if (sendDisconnectMessages && _manager.Transport is { } t)
        {
            using var w = NetWriter.Get();
            w.WriteByte((byte)MessageType.Disconnect);
            foreach (var c in _clients.Values)
                if (!c.IsLocalClient) SendTo(c, w.Written, Channel.Reliable);
            FlushTransport(t);
        }
        Teardown();
        if (_manager.Transport is { } transport && transport.ServerState != LocalConnectionState.Stopped) transport.StopServer();
        if (State != LocalConnectionState.Stopped) SetState(LocalConnectionState.Stopped, 0);
        return true;
    }

    /// <summary>Registers the authenticator; it is initialised once and its result decides each new connection.</summary>
    public void SetAuthenticator(Authenticator? authenticator)
    {
        if (Authenticator is not null) Authenticator.OnAuthenticationResult -= AuthenticationResult;
        Authenticator = authenticator;
        if (authenticator is null) return;
        if (!authenticator.Initialized) authenticator.InitializeOnce(_manager);
        authenticator.OnAuthenticationResult += AuthenticationResult;
    }

    /// <summary>The registered authenticator as <typeparamref name="T"/>.</summary>
    public T? GetAuthenticator<T>() where T : Authenticator => Authenticator as T;

    /// <summary>Spawns an object with an owner or none. A server-only operation.</summary>
    public void Spawn(GameObject gameObject, NetworkConnection? owner = null)
    {
        if (!Started)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        var obj = gameObject.GetComponent<NetworkObject>();
        if (obj is null)
        {
            Debug.LogError($"{gameObject.Name} cannot be spawned: it has no NetworkObject.");
            return;
        }
        Spawn(obj, owner);
    }

    /// <inheritdoc cref="Spawn(GameObject, NetworkConnection?)"/>
    public void Spawn(NetworkObject obj, NetworkConnection? owner = null)
    {
        if (!Started)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        if (obj.IsServerInitialized) return;
        if (!obj.IsSceneObject && (obj.GameObject.Template is null || !_manager.Templates.TryGetId(obj.GameObject.Template, out _)))
        {
            Debug.LogError($"{obj.GameObject.Name} cannot be spawned: its template is not in the network templates.");
            return;
        }
        if (!obj.GameObject.ActiveSelf) obj.GameObject.SetActive(true);
        obj.EnsureInitialized();
        obj.ObjectId = _nextObjectId++;
        obj.SpawnOrder = ++_spawnCounter;
        obj.Owner = owner is { IsActive: true } ? owner : null;
        obj.Owner?.OwnedSet.Add(obj);
        obj.IsServerInitialized = true;
        _objects[obj.ObjectId] = obj;
        foreach (var b in obj.Behaviours) Call(b, static x => x.OnStartNetwork());
        foreach (var b in obj.Behaviours) Call(b, static x => x.OnStartServer());
        if (!obj.IsServerInitialized) return;
        // Observers get the full state with the spawn, so what was written so far is not sent again.
        foreach (var b in obj.Behaviours) ClearDirty(b);
        foreach (var c in _clients.Values.ToArray())
            if (CanObserve(c, obj)) AddObserver(obj, c);
    }

    /// <summary>Despawns an object: observers drop it; a pooled object returns to its pool, a scene object is deactivated. A server-only operation.</summary>
    public void Despawn(GameObject gameObject)
    {
        var obj = gameObject.GetComponent<NetworkObject>();
        if (obj is null || !Started || !obj.IsServerInitialized)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        Despawn(obj);
    }

    /// <inheritdoc cref="Despawn(GameObject)"/>
    public void Despawn(NetworkObject obj)
    {
        if (!Started || !obj.IsServerInitialized)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        DespawnInternal(obj, destroying: false);
    }

    /// <summary>Handles a broadcast of <typeparamref name="T"/> from clients; with <paramref name="requireAuthentication"/> false it is accepted from connections not yet admitted.</summary>
    public void RegisterBroadcast<T>(Action<NetworkConnection, T, Channel> handler, bool requireAuthentication = true)
    {
        var key = BroadcastKey<T>.Value;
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
        foreach (var c in _clients.Values.ToArray())
            if (!requireAuthenticated || c.IsAuthenticated) SendTo(c, w.Written, channel);
    }

    NetworkObject? INetReferenceResolver.ResolveObject(int objectId) => _objects.GetValueOrDefault(objectId);

    NetworkConnection? INetReferenceResolver.ResolveConnection(int clientId) => _clients.GetValueOrDefault(clientId);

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
        if (!connection.IsActive) return;
        if (connection.IsLocalClient)
        {
            _manager.ClientManager.ReceiveFromLocalServer(message, channel);
            return;
        }
        connection.Outbox.Add(message, channel, _manager.Transport?.MaximumUnreliablePacket ?? 1200);
    }

    internal void SendObserversCall(NetworkObject obj, ObserversRpcBase call, ReadOnlySpan<byte> message)
    {
        var behaviour = call.Behaviour!;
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
        if (!target.IsActive || !_clients.ContainsKey(target.ClientId)) return;
        SendTo(target, message, channel);
    }

    internal void MarkDirty(NetworkBehaviour behaviour) => _dirty.Add(behaviour);

    internal void FlushSyncState()
    {
        if (_dirty.Count == 0) return;
        var count = _dirty.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _dirty[i];
            if (!b.HasDirtySync) continue;
            var obj = b.NetworkObjectOrNull;
            if (obj is not { IsServerInitialized: true } || obj.ObserverSet.Count == 0)
            {
                ClearDirty(b);
                continue;
            }
            using var w = NetWriter.Get();
            w.WriteByte((byte)MessageType.SyncState);
            w.WriteInt32(obj.ObjectId);
            w.WriteByte((byte)b.ComponentIndex);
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
        foreach (var c in _clients.Values)
        {
            if (c.IsLocalClient || c.Poses.IsEmpty) continue;
            w.Reset();
            if (c.Poses.TryWrite(w, tick)) SendTo(c, w.Written, Channel.Unreliable);
        }
    }

    internal void FlushTransport(Transport transport)
    {
        if (_clients.Count == 0) return;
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
            transport.DisconnectClient(c.TransportId, immediately: false);
            RemoveConnection(c, c.TransportId);
        }
    }

    internal void Disconnect(NetworkConnection connection, bool immediately)
    {
        if (!connection.IsActive || !_clients.ContainsKey(connection.ClientId)) return;
        if (connection.IsLocalClient)
        {
            _manager.ClientManager.StopConnection();
            return;
        }
        if (!immediately)
        {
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
        if (!connection.IsActive) return;
        // What the host's client sent while starting, in order.
        var backlog = _localClientBacklog.ToArray();
        _localClientBacklog.Clear();
        foreach (var (message, channel) in backlog) ReceiveFromLocalClient(message, channel);
    }

    internal void DisconnectLocalClient()
    {
        _localClientBacklog.Clear();
        if (_localClient is { } c) RemoveConnection(c, -1);
        _localClient = null;
    }

    internal void ReceiveFromLocalClient(ReadOnlySpan<byte> message, Channel channel)
    {
        if (_localClient is not { IsActive: true } local)
        {
            if (Started) _localClientBacklog.Add((message.ToArray(), channel));
            return;
        }
        var previous = _sender;
        _sender = local;
        try { PacketReader.Dispatch(message, channel, this, HandleMessage); }
        finally { _sender = previous; }
    }

    internal void TransportServerState(ServerConnectionStateArgs args)
    {
        if (args.ConnectionState is LocalConnectionState.Stopping or LocalConnectionState.Stopped) Teardown();
        SetState(args.ConnectionState, args.TransportIndex);
    }

    internal void TransportRemoteState(RemoteConnectionStateArgs args)
    {
        if (args.ConnectionState == RemoteConnectionState.Started)
        {
            if (!Started || _byTransportId.ContainsKey(args.ConnectionId)) return;
            AddConnection(new NetworkConnection(_nextClientId++, isLocalClient: false, this, args.ConnectionId), args);
            return;
        }
        if (_byTransportId.TryGetValue(args.ConnectionId, out var c)) RemoveConnection(c, args.ConnectionId, args.TransportIndex);
    }

    internal void TransportReceived(int transportId, ReadOnlySpan<byte> data, Channel channel)
    {
        if (!_byTransportId.TryGetValue(transportId, out var c) || !c.IsActive) return;
        _sender = c;
        try { PacketReader.ForEach(data, channel, this, HandleMessage); }
        finally { _sender = null; }
    }

    internal void RebuildObservers(NetworkConnection connection)
    {
        var added = new List<NetworkObject>();
        foreach (var obj in _objects.Values.OrderBy(o => o.SpawnOrder).ToArray())
        {
            var can = CanObserve(connection, obj);
            var has = obj.ObserverSet.Contains(connection);
            if (can && !has && StartObserving(obj, connection)) added.Add(obj);
            else if (!can && has) RemoveObserver(obj, connection);
        }
        SendBufferedCalls(added, connection);
    }

    internal void ObjectDestroyed(NetworkObject obj) => DespawnInternal(obj, destroying: true);

    private void AddConnection(NetworkConnection connection, RemoteConnectionStateArgs args)
    {
        _clients[connection.ClientId] = connection;
        if (!connection.IsLocalClient) _byTransportId[connection.TransportId] = connection;
        OnRemoteConnectionState?.Invoke(connection, args);
        var authenticator = Authenticator.IsAlive() ? Authenticator : null;
        authenticator?.OnRemoteConnection(connection, args);
        if (authenticator is null && connection.IsActive) AuthenticationResult(connection, true);
    }

    private void RemoveConnection(NetworkConnection connection, int transportId, int transportIndex = 0)
    {
        if (!_clients.Remove(connection.ClientId)) return;
        _byTransportId.Remove(connection.TransportId);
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
        if (!connection.IsActive || !_clients.ContainsKey(connection.ClientId)) return;
        if (!passed)
        {
            OnAuthenticationResult?.Invoke(connection, false);
            Disconnect(connection, immediately: false);
            return;
        }
        if (connection.IsAuthenticated) return;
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
        RebuildObservers(connection);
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
                if (index < 0 || index >= behaviour.RemoteCalls.Count) throw new NetReadException($"No remote call {index} on {behaviour}.");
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

    private NetworkBehaviour? ReadTarget(ref NetReader reader)
    {
        var id = reader.ReadInt32();
        var component = reader.ReadByte();
        if (!_objects.TryGetValue(id, out var obj) || !obj.IsServerInitialized) return null;
        if (component >= obj.Behaviours.Count) throw new NetReadException($"Object {id} has no networked component {component}.");
        return obj.Behaviours[component];
    }

    private bool CanObserve(NetworkConnection connection, NetworkObject obj)
        => connection.IsActive && connection.IsAuthenticated && _manager.SceneManager.IsPresent(connection, obj.GameObject.Scene);

    private void AddObserver(NetworkObject obj, NetworkConnection connection)
    {
        if (StartObserving(obj, connection)) SendBufferedCalls([obj], connection);
    }

    private bool StartObserving(NetworkObject obj, NetworkConnection connection)
    {
        if (!obj.ObserverSet.Add(connection)) return false;
        using var w = NetWriter.Get();
        WriteSpawn(w, obj);
        SendTo(connection, w.Written, Channel.Reliable);
        return true;
    }

    // A buffered call may name other objects (the spawner's skin call names the player it dresses), so
    // the calls go after the spawns of everything the connection now observes, in the order they were made.
    private void SendBufferedCalls(List<NetworkObject> observed, NetworkConnection connection)
    {
        var calls = observed
            .SelectMany(o => o.BufferedCalls.Values.Select(c => (Object: o, c.Order, c.Message)))
            .OrderBy(c => c.Order)
            .ToArray();
        foreach (var (obj, _, message) in calls)
        {
            if (!connection.IsActive) return;
            // Handling an earlier call on the host's own client can despawn an object or drop the observer.
            if (!obj.IsServerInitialized || !obj.ObserverSet.Contains(connection)) continue;
            SendTo(connection, message, Channel.Reliable);
        }
    }

    private void RemoveObserver(NetworkObject obj, NetworkConnection connection)
    {
        if (!obj.ObserverSet.Remove(connection)) return;
        connection.Poses.Forget(obj.ObjectId);
        using var w = NetWriter.Get();
        w.WriteByte((byte)MessageType.Despawn);
        w.WriteInt32(obj.ObjectId);
        SendTo(connection, w.Written, Channel.Reliable);
    }

    private void WriteSpawn(NetWriter w, NetworkObject obj)
    {
        w.WriteByte((byte)MessageType.Spawn);
        w.WriteInt32(obj.ObjectId);
        w.WriteByte(obj.IsSceneObject ? (byte)1 : (byte)0);
        if (obj.IsSceneObject)
        {
            w.WriteString(obj.SceneName);
            w.WriteInt32(obj.SceneOrder);
        }
        else
        {
            _manager.Templates.TryGetId(obj.GameObject.Template!, out var templateId);
            w.WriteInt32(templateId);
        }
        w.WriteConnection(obj.Owner);
        w.WriteVector3(obj.Transform.Position);
        w.WriteQuaternionFull(obj.Transform.Rotation);
        w.WriteByte((byte)obj.Behaviours.Count);
        foreach (var b in obj.Behaviours)
        {
            w.WriteInt32(b.SyncStates.Count);
            foreach (var s in b.SyncStates) s.WriteFull(w);
        }
    }

    private void DespawnInternal(NetworkObject obj, bool destroying)
    {
        if (!obj.IsServerInitialized) return;
        foreach (var c in obj.ObserverSet.ToArray()) RemoveObserver(obj, c);
        _objects.Remove(obj.ObjectId);
        obj.Owner?.OwnedSet.Remove(obj);
        foreach (var b in obj.Behaviours) Call(b, static x => x.OnStopServer());
        obj.IsServerInitialized = false;
        if (!obj.IsClientInitialized)
            foreach (var b in obj.Behaviours) Call(b, static x => x.OnStopNetwork());
        if (destroying || obj.IsClientInitialized) return;
        obj.ResetForPool();
        if (obj.IsSceneObject) obj.GameObject.SetActive(false);
        else _manager.Pool.Return(obj.GameObject);
    }

    private void Teardown()
    {
        if (State == LocalConnectionState.Stopped && _clients.Count == 0 && _objects.Count == 0) return;
        if (_localClient is not null) _manager.ClientManager.StopConnection();
        foreach (var obj in _objects.Values.OrderByDescending(o => o.SpawnOrder).ToArray()) DespawnInternal(obj, destroying: false);
        foreach (var c in _clients.Values.ToArray()) RemoveConnection(c, c.TransportId);
        _dirty.Clear();
        _localClientBacklog.Clear();
    }

    private void SetState(LocalConnectionState state, int transportIndex)
    {
        if (State == state) return;
        State = state;
        if (state == LocalConnectionState.Started) _manager.SceneManager.ServerStarted();
        OnServerConnectionState?.Invoke(new ServerConnectionStateArgs(state, transportIndex));
    }

    private static void ClearDirty(NetworkBehaviour b)
    {
        foreach (var s in b.SyncStates) s.ClearDirty();
        b.HasDirtySync = false;
    }

    private static void Call(NetworkBehaviour b, Action<NetworkBehaviour> hook)
    {
        try { hook(b); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
