/*
 * Runs the client end of a connection, either over a transport or, in host mode, by direct calls
 * to this peer's server; _isLocal picks the path. Incoming messages enter through
 * TransportReceived or ReceiveFromLocalServer and meet in HandleMessage, which starts, updates and
 * stops network objects or passes the message on. Outgoing ones go through SendToServer, straight
 * to the server manager or into an outbox that waits for FlushTransport. A disconnect from the
 * server is only noted while messages are being read, and AfterReceive carries it out. Ending a
 * connection runs Teardown, which stops the objects and drops the per-connection state.
 */
using Blackout.Net.Messaging;
using Blackout.Net.Serialization;
using Blackout.Net.Sync;
using Blackout.Net.Transports;

namespace Blackout.Net;

/// <summary>
/// The client side of a peer: its state, its connection as the server admitted it, the objects started
/// on it and its broadcasts. When this peer's server runs, the client connects to it directly (host mode).
/// </summary>
public sealed class ClientManager : INetReferenceResolver
{
    private readonly NetworkManager _manager;
    private readonly Dictionary<int, NetworkObject> _objects = [];
    /// <summary>
    /// Records of other clients, made on demand by ResolveConnection when there is no local server
    /// to ask, and dropped by Teardown.
    /// </summary>
    private readonly Dictionary<int, NetworkConnection> _connections = [];
    /// <summary>
    /// Keyed by message type and left alone by Teardown, so handlers stay registered across a
    /// reconnect.
    /// </summary>
    private readonly Dictionary<uint, ClientBroadcastEntry> _broadcasts = [];
    private readonly PacketBatcher _outbox = new();
    private readonly Prediction.PoseReceiver _poses = new();
    /// <summary>
    /// Set before the first state event of a start and cleared just before the last one of a local
    /// stop, so that handlers which send or stop in between take the host path.
    /// </summary>
    private bool _isLocal;
    /// <summary>
    /// Set by a Disconnect message and consumed by AfterReceive.
    /// </summary>
    private bool _stopRequested;
    /// <summary>
    /// A running total: Teardown does not reset it, so it adds up over successive connections.
    /// </summary>
    private long _stateBytes;

    internal ClientManager(NetworkManager manager) => _manager = manager;

    /// <summary>The local client's state.</summary>
    public LocalConnectionState State { get; private set; }

    /// <summary>The local client runs.</summary>
    public bool Started => State == LocalConnectionState.Started;

    /// <summary>This client is the host's, connected to its own server without a network hop.</summary>
    public bool IsHostClient => _isLocal && Started;

    /// <summary>This client's connection; its id is -1 until the server has admitted it.</summary>
    public NetworkConnection Connection { get; private set; } = NetworkConnection.None;

    /// <summary>Objects started on this client, by id.</summary>
    public IReadOnlyDictionary<int, NetworkObject> Objects => _objects;

    /// <summary>The local client's state changed.</summary>
    public event Action<ClientConnectionStateArgs>? OnClientConnectionState;

    /// <summary>The server admitted this client; <see cref="Connection"/> now has its id.</summary>
    public event Action? OnAuthenticated;

    /// <summary>Starts the client: to this peer's own server when it runs, else through the current transport.</summary>
    public bool StartConnection()
    {
        // A start is accepted only from Stopped; while starting, running or stopping the call
        // returns false and changes nothing.
        if (State != LocalConnectionState.Stopped) return false;
        if (_manager.ServerManager.Started)
        {
            // The order matters: SendToServer drops messages unless the state is Started, and
            // ReceiveFromLocalServer drops them while it is Stopped. So the client is already
            // Started when the server takes it in and may begin to exchange messages with it.
            _isLocal = true;
            SetState(LocalConnectionState.Starting, 0);
            SetState(LocalConnectionState.Started, 0);
            _manager.ServerManager.ConnectLocalClient();
            return true;
        }
        if (_manager.Transport is not { } transport)
        {
            Debug.LogError("The network manager has no transport.");
            return false;
        }
        _isLocal = false;
        // The state is not changed here; it follows when the transport reports through
        // TransportClientState.
        return transport.StartClient();
    }

    /// <summary>Stops the client; every object started on it stops.</summary>
    public bool StopConnection()
    {
        // Stopping raises object stops, whose handlers may ask to stop again.
        if (State is LocalConnectionState.Stopped or LocalConnectionState.Stopping) return false;
        if (_isLocal)
        {
            // Stopping is set first, so a stop requested by an object's stop hook returns false at
            // the top instead of tearing down twice. The mode flag is cleared only after the
            // server has let the client go.
            SetState(LocalConnectionState.Stopping, 0);
            Teardown();
            _manager.ServerManager.DisconnectLocalClient();
            _isLocal = false;
            SetState(LocalConnectionState.Stopped, 0);
            return true;
        }
        // Teardown also empties the outbox, so messages still queued at this point are not sent.
        Teardown();
        _manager.Transport?.StopClient();
        // Covers a missing transport, or one that has not reported Stopped by the time StopClient
        // returns; if it has, the event was already raised.
        if (State != LocalConnectionState.Stopped) SetState(LocalConnectionState.Stopped, 0);
        return true;
    }

    /// <summary>Handles a broadcast of <typeparamref name="T"/> from the server.</summary>
    public void RegisterBroadcast<T>(Action<T, Channel> handler)
    {
        var key = BroadcastKey<T>.Value;
        // The cast relies on one key standing for one message type; a second type with the same
        // key would throw an InvalidCastException here.
        if (!_broadcasts.TryGetValue(key, out var entry)) _broadcasts[key] = entry = new ClientBroadcastEntry<T>();
        ((ClientBroadcastEntry<T>)entry).Add(handler);
    }

    /// <summary>Removes a broadcast handler.</summary>
    public void UnregisterBroadcast<T>(Action<T, Channel> handler)
    {
        if (_broadcasts.TryGetValue(BroadcastKey<T>.Value, out var entry)) ((ClientBroadcastEntry<T>)entry).Remove(handler);
    }

    /// <summary>Sends a broadcast to the server. A client-only operation.</summary>
    public void Broadcast<T>(T message, Channel channel = Channel.Reliable)
    {
        // Warns before dropping the message, while SendToServer drops it silently.
        if (!Started)
        {
            Debug.LogWarning(NetworkWarnings.ClientNotActive);
            return;
        }
        using var w = ServerManager.WriteBroadcast(message);
        SendToServer(w.Written, channel);
    }

    /// <summary>
    /// Poses and reconcile records this client has read, and the bytes of the other game state it read (spawns,
    /// despawns, synchronized state, calls and broadcasts, each message whole).
    /// </summary>
    internal (long Poses, long Records, long StateBytes) Received => (_poses.Read.Poses, _poses.Read.Records, _stateBytes);

    /// <summary>
    /// An id that is not started on this client gives null.
    /// </summary>
    NetworkObject? INetReferenceResolver.ResolveObject(int objectId) => _objects.GetValueOrDefault(objectId);

    NetworkConnection? INetReferenceResolver.ResolveConnection(int clientId) => ResolveConnection(clientId);

    internal void SendToServer(ReadOnlySpan<byte> message, Channel channel)
    {
        if (!Started) return;
        if (_isLocal)
        {
            _manager.ServerManager.ReceiveFromLocalClient(message, channel);
            return;
        }
        // The outbox gets the transport's limit for unreliable packets, or 1200 when no transport
        // is set.
        _outbox.Add(message, channel, _manager.Transport?.MaximumUnreliablePacket ?? 1200);
    }

    internal void FlushTransport(Transport transport)
    {
        if (_isLocal) return;
        // The pose acknowledgement is queued before the empty check, so it goes out even when
        // nothing else is waiting, and otherwise leaves in the same flush as the rest.
        if (State == LocalConnectionState.Started && _poses.TakeAcknowledgement(out var tick))
        {
            using var w = NetWriter.Get();
            w.WriteByte((byte)MessageType.PosesAcknowledged);
            w.WriteUInt32(tick);
            _outbox.Add(w.Written, Channel.Unreliable, transport.MaximumUnreliablePacket);
        }
        if (_outbox.IsEmpty) return;
        // Outside Started the queue is discarded, so that old messages cannot leak into a later
        // connection.
        if (State == LocalConnectionState.Started) _outbox.Flush(transport, -1);
        else _outbox.Clear();
    }

    internal void ReceiveFromLocalServer(ReadOnlySpan<byte> message, Channel channel)
    {
        // Looser than the transport path: messages are still handled while Starting or Stopping.
        // The span holds a single message here, whereas TransportReceived walks through a packet
        // of several.
        if (!_isLocal || State == LocalConnectionState.Stopped) return;
        PacketReader.Dispatch(message, channel, this, HandleMessage);
    }

    internal void TransportReceived(ReadOnlySpan<byte> data, Channel channel)
    {
        if (_isLocal || State != LocalConnectionState.Started) return;
        PacketReader.ForEach(data, channel, this, HandleMessage);
    }

    internal void TransportClientState(ClientConnectionStateArgs args)
    {
        if (_isLocal) return;
        // Teardown runs before the event, so listeners to Stopping or Stopped already find no
        // objects and an empty Connection. In host mode the transport's states are ignored.
        if (args.ConnectionState is LocalConnectionState.Stopping or LocalConnectionState.Stopped) Teardown();
        SetState(args.ConnectionState, args.TransportIndex);
    }

    internal void AfterReceive()
    {
        if (!_stopRequested) return;
        // Cleared before stopping, so one Disconnect message leads to one stop.
        _stopRequested = false;
        StopConnection();
    }

    /// <summary>
    /// The stop hooks still run, but an object being destroyed must not go back to the pool.
    /// </summary>
    internal void ObjectDestroyed(NetworkObject obj) => StopObject(obj, recycle: false);

    private NetworkConnection? ResolveConnection(int clientId)
    {
        // A negative id means no connection. Then come this client's own connection and, for a
        // host, the server's table. Otherwise a record is made and kept: the first lookup of an
        // unseen id 7 creates it, and later lookups return the same instance until Teardown.
        if (clientId < 0) return null;
        if (Connection.IsValid && Connection.ClientId == clientId) return Connection;
        if (_isLocal) return _manager.ServerManager.Clients.GetValueOrDefault(clientId);
        if (!_connections.TryGetValue(clientId, out var c))
            _connections[clientId] = c = new NetworkConnection(clientId, isLocalClient: false, server: null, transportId: -1) { IsAuthenticated = true };
        return c;
    }

    private void HandleMessage(MessageType type, ref NetReader reader, Channel channel)
    {
        // Counted before handling, so a message that is then ignored or rejected counts too. The 1
        // is the type byte already read: with 9 bytes left, the total grows by 10.
        if (type is MessageType.Broadcast or MessageType.Spawn or MessageType.Despawn or MessageType.SyncState or MessageType.Rpc)
            _stateBytes += 1 + reader.Remaining;
        switch (type)
        {
            case MessageType.Welcome:
            {
                var id = reader.ReadInt32();
                reader.EnsureEnd();
                // A host takes the server's own connection object, so both sides share one
                // instance. Without a server entry for the id, a new record is made. EnsureEnd
                // comes first, so a message with surplus bytes leaves Connection unchanged.
                Connection = (_isLocal ? _manager.ServerManager.Clients.GetValueOrDefault(id) : null)
                    ?? new NetworkConnection(id, isLocalClient: false, server: null, transportId: -1) { IsAuthenticated = true };
                OnAuthenticated?.Invoke();
                return;
            }
            case MessageType.Disconnect:
                reader.EnsureEnd();
                // Stopping tears the transport down; not from inside its own receive loop.
                _stopRequested = true;
                return;
            case MessageType.Broadcast:
            {
                var key = reader.ReadUInt32Fixed();
                // A broadcast nobody registered for is skipped without an error.
                if (_broadcasts.TryGetValue(key, out var entry)) entry.Dispatch(ref reader, channel);
                return;
            }
            case MessageType.Spawn:
                HandleSpawn(ref reader);
                return;
            case MessageType.Despawn:
            {
                var id = reader.ReadInt32();
                reader.EnsureEnd();
                // An unknown id is ignored; this happens, for example, when the spawn was given up
                // because its scene object was not found.
                if (_objects.TryGetValue(id, out var obj)) StopObject(obj, recycle: true);
                return;
            }
            case MessageType.SyncState:
                HandleSyncState(ref reader);
                return;
            case MessageType.Rpc:
            {
                var behaviour = ReadTarget(ref reader);
                var index = reader.ReadInt32();
                // A call without a target is dropped. For a found one, the index comes from the
                // wire and is checked before use, and a call meant for the server is refused.
                if (behaviour is null) return;
                if (index < 0 || index >= behaviour.RemoteCalls.Count) throw new NetReadException($"No remote call {index} on {behaviour}.");
                var call = behaviour.RemoteCalls[index];
                if (call.IsServerCall) throw new NetReadException($"Remote call {index} on {behaviour} is a server call.");
                call.Dispatch(ref reader, Connection);
                return;
            }
            case MessageType.Poses:
                _poses.Receive(ref reader, _objects);
                return;
            case MessageType.LoadScenes:
                _manager.SceneManager.ClientLoadScenes(ref reader);
                return;
            default:
                // Also reached by types that only travel the other way, such as PosesAcknowledged.
                throw new NetReadException($"The server may not send message type {(byte)type}.");
        }
    }

    private NetworkBehaviour? ReadTarget(ref NetReader reader) => NetworkObject.ReadTarget(ref reader, _objects, asServer: false);

    private void HandleSpawn(ref NetReader reader)
    {
        var id = reader.ReadInt32();
        var flags = reader.ReadByte();
        // The lowest bit decides what follows: flags 1 or 3 bring a scene name and order, flags 0
        // or 2 a template id.
        var isSceneObject = (flags & 1) != 0;
        string? sceneName = null;
        var sceneOrder = -1;
        var templateId = -1;
        if (isSceneObject)
        {
            sceneName = reader.ReadString();
            sceneOrder = reader.ReadInt32();
        }
        else
        {
            templateId = reader.ReadInt32();
        }
        var ownerId = reader.ReadInt32();
        var position = reader.ReadVector3();
        var rotation = reader.ReadQuaternionFull();
        // A repeated spawn leaves the running object as it is, and its state is not read.
        if (_objects.ContainsKey(id)) return;

        NetworkObject? obj = null;
        // A host uses the very object its server runs, so nothing is looked up, pooled or
        // positioned for it below.
        var asHost = _isLocal && _manager.ServerManager.Objects.TryGetValue(id, out obj);
        var created = false;
        if (!asHost)
        {
            if (isSceneObject)
            {
                obj = _manager.SceneManager.FindSceneObject(sceneName!, sceneOrder);
                if (obj is null)
                {
                    Debug.LogWarning($"No scene object {sceneOrder} in scene '{sceneName}' for network object {id}.");
                    return;
                }
            }
            else
            {
                var template = _manager.Templates.Get(templateId) ?? throw new NetReadException($"Unknown template id {templateId}.");
                var go = _manager.Pool.Get(template);
                // Remembered so that a failure while reading the state can return the object to
                // the pool.
                created = true;
                obj = go.GetComponent<NetworkObject>();
                if (obj is null)
                {
                    _manager.Pool.Return(go);
                    throw new NetReadException($"Template {template.Name} has no NetworkObject.");
                }
            }
            obj.EnsureInitialized();
        }

        var target = obj!;
        try
        {
            // Values are only staged until the whole message has been read. A malformed spawn
            // therefore discards them and returns a pooled object before any id, owner or hook is
            // touched.
            ReadFullState(ref reader, target);
            reader.EnsureEnd();
        }
        catch (NetReadException)
        {
            foreach (var b in target.Behaviours)
                foreach (var s in b.SyncStates) s.Discard();
            if (created) _manager.Pool.Return(target.GameObject);
            throw;
        }

        if (!asHost)
        {
            if (!target.GameObject.ActiveSelf) target.GameObject.SetActive(true);
            target.Transform.SetPositionAndRotation(position, rotation);
            target.ObjectId = id;
            // A negative owner id resolves to null, which leaves the object without an owner.
            target.Owner = ResolveConnection(ownerId);
        }
        target.IsClientInitialized = true;
        // Registered before the hooks run, so they can find the object through Objects. All fields
        // are committed first, then come OnStartNetwork, the fields' change callbacks and
        // OnStartClient, each step finishing for all components before the next begins. For a
        // host, OnStartNetwork is not raised here.
        _objects[id] = target;
        foreach (var b in target.Behaviours)
            foreach (var s in b.SyncStates) s.Commit(asHost);
        if (!asHost)
            foreach (var b in target.Behaviours) Call(b, static x => x.OnStartNetwork());
        foreach (var b in target.Behaviours)
            foreach (var s in b.SyncStates) Run(s);
        foreach (var b in target.Behaviours) Call(b, static x => x.OnStartClient());
    }

    private static void ReadFullState(ref NetReader reader, NetworkObject obj)
    {
        var count = reader.ReadByte();
        // Both counts must match exactly, since fields are read by position: a spawn naming 2
        // components for an object with 3 would otherwise feed bytes to the wrong fields.
        if (count != obj.Behaviours.Count) throw new NetReadException($"{obj} has {obj.Behaviours.Count} networked components, the spawn names {count}.");
        foreach (var b in obj.Behaviours)
        {
            var syncCount = reader.ReadInt32();
            if (syncCount != b.SyncStates.Count) throw new NetReadException($"{b} has {b.SyncStates.Count} synchronized fields, the spawn names {syncCount}.");
            foreach (var s in b.SyncStates) s.ReadStaged(ref reader, full: true);
        }
    }

    private void HandleSyncState(ref NetReader reader)
    {
        var behaviour = ReadTarget(ref reader);
        var count = reader.ReadInt32();
        // State for an object or component not found here is dropped.
        if (behaviour is null) return;
        if (count < 0 || count > behaviour.SyncStates.Count) throw new NetReadException($"Invalid synchronized field count {count}.");
        try
        {
            for (var i = 0; i < count; i++)
            {
                var index = reader.ReadInt32();
                if (index < 0 || index >= behaviour.SyncStates.Count) throw new NetReadException($"No synchronized field {index} on {behaviour}.");
                // Unlike a spawn, an update names its fields by index and may bring only some of
                // them. They are staged, so one bad index or surplus bytes discards the whole
                // update.
                behaviour.SyncStates[index].ReadStaged(ref reader, full: false);
            }
            reader.EnsureEnd();
        }
        catch (NetReadException)
        {
            foreach (var s in behaviour.SyncStates) s.Discard();
            throw;
        }
        var asHost = behaviour.NetworkObjectOrNull!.IsServerInitialized;
        // All fields are committed before the first callback runs, so a callback does not see a
        // half-applied update.
        foreach (var s in behaviour.SyncStates) s.Commit(asHost);
        foreach (var s in behaviour.SyncStates) Run(s);
    }

    private void StopObject(NetworkObject obj, bool recycle)
    {
        // Makes a second stop do nothing. The flag falls only after OnStopClient, so those hooks
        // still see the object as started on the client.
        if (!obj.IsClientInitialized) return;
        foreach (var b in obj.Behaviours) Call(b, static x => x.OnStopClient());
        obj.IsClientInitialized = false;
        _objects.Remove(obj.ObjectId);
        _poses.Forget(obj.ObjectId);
        // The server still runs this object on a host: it stays active, and neither OnStopNetwork
        // nor recycling happens here.
        if (obj.IsServerInitialized) return;
        foreach (var b in obj.Behaviours) Call(b, static x => x.OnStopNetwork());
        if (!recycle) return;
        obj.ResetForPool();
        // Scene objects are switched off, not pooled, since a later spawn looks them up in their
        // scene again.
        if (obj.IsSceneObject) obj.GameObject.SetActive(false);
        else _manager.Pool.Return(obj.GameObject);
    }

    private void Teardown()
    {
        _poses.Clear();
        // Works on a copy because StopObject removes entries. A dictionary promises no order, so
        // stop hooks must not rely on one.
        foreach (var obj in _objects.Values.Reverse().ToArray()) StopObject(obj, recycle: true);
        _objects.Clear();
        _connections.Clear();
        _outbox.Clear();
        // Reset last, so the stop hooks above can still read this client's connection.
        Connection = NetworkConnection.None;
    }

    private void SetState(LocalConnectionState state, int transportIndex)
    {
        // An unchanged state raises no event. State is assigned before the event, so handlers read
        // the new value.
        if (State == state) return;
        State = state;
        OnClientConnectionState?.Invoke(new ClientConnectionStateArgs(state, transportIndex));
    }

    private static void Run(SyncBase s)
    {
        // Each field's callbacks are guarded on their own: an exception is logged and the
        // remaining fields and hooks still run.
        try { s.RunCommittedCallbacks(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static void Call(NetworkBehaviour b, Action<NetworkBehaviour> hook)
    {
        // As in Run, a failing hook is logged and does not keep other components from starting or
        // stopping.
        try { hook(b); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
