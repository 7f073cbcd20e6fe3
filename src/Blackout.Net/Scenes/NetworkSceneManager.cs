using Blackout.Engine.Scenes;
using Blackout.Net.Messaging;
using Blackout.Net.Serialization;
using EngineSceneManager = Blackout.Engine.Scenes.SceneManager;

namespace Blackout.Net.Scenes;

/// <summary>
/// Global scene loads and the clients' presence in scenes. A global load runs on the server and on every
/// client, and on every client that connects later, in the order the loads were made, until the server
/// stops: the next server starts with no loads. A client reports each scene it finishes loading; the
/// server then counts it present there, sends it the scene's objects and their buffered calls, and then
/// raises <see cref="OnClientPresenceChangeEnd"/>. Scene network objects are numbered per scene in
/// creation order; the server spawns them when the scene loads, clients keep them inactive until the
/// server's spawn arrives.
/// </summary>
public sealed class NetworkSceneManager
{
    private readonly NetworkManager _manager;
    private readonly List<(string Name, bool Replace)> _globalLoads = [];
    private readonly HashSet<Scene> _globalScenes = [];
    private readonly List<string> _serverLoading = [];
    private readonly List<string> _clientLoading = [];
    private readonly Dictionary<(string Scene, int Order), NetworkObject> _sceneObjects = [];
    private readonly List<(NetworkConnection Connection, string Scene)> _earlyReports = [];
    private EngineSceneManager? _engine;

    internal NetworkSceneManager(NetworkManager manager) => _manager = manager;

    /// <summary>A client finished adding or removing a scene (server side).</summary>
    public event Action<ClientPresenceChangeEventArgs>? OnClientPresenceChangeEnd;

    /// <summary>Global scenes loaded on the server, in load order.</summary>
    public IReadOnlyCollection<Scene> GlobalScenes => _globalScenes;

    /// <summary>
    /// Loads a scene on the server and on every client now and later. A server-only operation; the load
    /// completes over the following frames. With <see cref="ReplaceOption.All"/> the loaded scenes are
    /// unloaded first (the persistent network object survives).
    /// </summary>
    public void LoadGlobalScenes(SceneLoadData data)
    {
        if (!_manager.ServerManager.Started)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        if (!EngineSceneManager.IsRegistered(data.SceneName))
        {
            Debug.LogError($"No scene named '{data.SceneName}' is registered.");
            return;
        }
        var replace = data.ReplaceScenes == ReplaceOption.All;
        if (replace) _globalLoads.Clear();
        _globalLoads.Add((data.SceneName, replace));
        _serverLoading.Add(data.SceneName);
        _engine!.LoadScene(data.SceneName, replace ? LoadSceneMode.Single : LoadSceneMode.Additive);
        using var w = WriteLoad([(data.SceneName, replace)]);
        foreach (var c in _manager.ServerManager.Clients.Values.ToArray())
            if (c.IsAuthenticated && !c.IsLocalClient) _manager.ServerManager.SendTo(c, w.Written, Channel.Reliable);
    }

    /// <summary>True when the connection counts as present in the scene: it reported the scene loaded, or the scene is not a global one.</summary>
    public bool IsPresent(NetworkConnection connection, Scene scene) => !_globalScenes.Contains(scene) || connection.SceneSet.Contains(scene);

    internal void Attach(EngineSceneManager engine)
    {
        _engine = engine;
        engine.SceneLoaded += SceneLoaded;
        engine.SceneUnloaded += SceneUnloaded;
    }

    internal void Detach(EngineSceneManager engine)
    {
        engine.SceneLoaded -= SceneLoaded;
        engine.SceneUnloaded -= SceneUnloaded;
        _engine = null;
    }

    internal NetworkObject? FindSceneObject(string scene, int order)
        => _sceneObjects.TryGetValue((scene, order), out var obj) && obj.IsAlive() ? obj : null;

    internal void ServerStarted()
    {
        // Scenes loaded before the server started still hold their scene objects.
        foreach (var obj in _sceneObjects.Values.Where(o => o.IsAlive()).OrderBy(o => o.GameObject.Sequence).ToArray())
            if (!obj.IsServerInitialized) _manager.ServerManager.Spawn(obj);
    }

    internal void ServerStopped()
    {
        // The next server starts from the scenes then loaded, not from this one's loads: a client of
        // the next server must not be sent the last match's map.
        _globalLoads.Clear();
        _globalScenes.Clear();
        _serverLoading.Clear();
        _earlyReports.Clear();
    }

    internal void ClientAuthenticated(NetworkConnection connection)
    {
        if (connection.IsLocalClient)
        {
            // The host's client shares the server's scenes.
            foreach (var scene in _globalScenes.ToArray()) AddPresence(connection, scene);
            return;
        }
        if (_globalLoads.Count == 0) return;
        using var w = WriteLoad(_globalLoads);
        _manager.ServerManager.SendTo(connection, w.Written, Channel.Reliable);
    }

    internal void ClientLoadedScene(NetworkConnection connection, string name)
    {
        var load = _globalLoads.FindLast(l => l.Name == name);
        if (load.Name is null) return;
        var scene = _globalScenes.FirstOrDefault(s => s.Name == name && s.IsLoaded);
        if (scene is null)
        {
            _earlyReports.Add((connection, name));
            return;
        }
        if (load.Replace)
            foreach (var old in connection.SceneSet.Where(s => s != scene).ToArray()) RemovePresence(connection, old);
        AddPresence(connection, scene);
    }

    internal void ClientLoadScenes(ref NetReader reader)
    {
        var count = reader.ReadInt32();
        if (count < 0 || count > reader.Remaining) throw new NetReadException($"Invalid scene count {count}.");
        var loads = new (string Name, bool Replace)[count];
        for (var i = 0; i < count; i++)
            loads[i] = (reader.ReadString() ?? throw new NetReadException("Scene name missing."), reader.ReadBoolean());
        reader.EnsureEnd();
        foreach (var (name, replace) in loads)
        {
            if (!EngineSceneManager.IsRegistered(name))
            {
                Debug.LogError($"The server loaded scene '{name}', which this client does not have.");
                continue;
            }
            _clientLoading.Add(name);
            _engine!.LoadScene(name, replace ? LoadSceneMode.Single : LoadSceneMode.Additive);
        }
    }

    private void SceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var objects = scene.AllObjects()
            .Select(go => go.GetComponent<NetworkObject>())
            .OfType<NetworkObject>()
            .OrderBy(o => o.GameObject.Sequence)
            .ToArray();
        for (var i = 0; i < objects.Length; i++)
        {
            var obj = objects[i];
            obj.IsSceneObject = true;
            obj.SceneName = scene.Name;
            obj.SceneOrder = i;
            _sceneObjects[(scene.Name, i)] = obj;
        }

        var server = _manager.ServerManager;
        if (server.Started)
        {
            var global = _serverLoading.Remove(scene.Name);
            if (global) _globalScenes.Add(scene);
            foreach (var obj in objects) server.Spawn(obj);
            if (!global) return;
            foreach (var c in server.Clients.Values.ToArray())
                if (c.IsLocalClient && c.IsAuthenticated) AddPresence(c, scene);
            foreach (var (c, name) in _earlyReports.Where(r => r.Scene == scene.Name).ToArray())
            {
                _earlyReports.Remove((c, name));
                if (c.IsActive) ClientLoadedScene(c, name);
            }
            return;
        }

        // Not the server: scene objects wait for the server's spawn.
        foreach (var obj in objects) obj.GameObject.SetActive(false);
        if (_clientLoading.Remove(scene.Name) && _manager.ClientManager.Started)
        {
            using var w = NetWriter.Get();
            w.WriteByte((byte)MessageType.SceneLoaded);
            w.WriteString(scene.Name);
            _manager.ClientManager.SendToServer(w.Written, Channel.Reliable);
        }
    }

    private void SceneUnloaded(Scene scene)
    {
        foreach (var key in _sceneObjects.Where(p => p.Key.Scene == scene.Name && !p.Value.IsAlive()).Select(p => p.Key).ToArray())
            _sceneObjects.Remove(key);
        if (!_globalScenes.Remove(scene)) return;
        foreach (var c in _manager.ServerManager.Clients.Values.ToArray())
            if (c.SceneSet.Contains(scene)) RemovePresence(c, scene);
    }

    private void AddPresence(NetworkConnection connection, Scene scene)
    {
        if (!connection.SceneSet.Add(scene)) return;
        // The change ends once the client observes the scene's objects, buffered calls included, so what a
        // listener spawns or calls for it (its player object, that player's skin) reaches it after them.
        if (connection.IsActive) _manager.ServerManager.RebuildObservers(connection);
        OnClientPresenceChangeEnd?.Invoke(new ClientPresenceChangeEventArgs(scene, connection, true));
    }

    private void RemovePresence(NetworkConnection connection, Scene scene)
    {
        if (!connection.SceneSet.Remove(scene)) return;
        if (connection.IsActive) _manager.ServerManager.RebuildObservers(connection);
        OnClientPresenceChangeEnd?.Invoke(new ClientPresenceChangeEventArgs(scene, connection, false));
    }

    private static NetWriter WriteLoad(IReadOnlyList<(string Name, bool Replace)> loads)
    {
        var w = NetWriter.Get();
        w.WriteByte((byte)MessageType.LoadScenes);
        w.WriteInt32(loads.Count);
        foreach (var (name, replace) in loads)
        {
            w.WriteString(name);
            w.WriteBoolean(replace);
        }
        return w;
    }
}
