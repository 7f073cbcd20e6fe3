namespace Blackout.Net;

// Spawning and despawning: ids, owners, the network hooks, and where a despawned object goes.
public sealed partial class ServerManager
{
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

    internal void ObjectDestroyed(NetworkObject obj) => DespawnInternal(obj, destroying: true);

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
}
