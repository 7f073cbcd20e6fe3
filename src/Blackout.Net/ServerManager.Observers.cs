using Blackout.Net.Messaging;
using Blackout.Net.Serialization;

namespace Blackout.Net;

// Who observes what: spawns sent to new observers, then their buffered calls; despawns to those who leave.
public sealed partial class ServerManager
{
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
}
