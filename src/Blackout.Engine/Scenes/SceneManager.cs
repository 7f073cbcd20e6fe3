namespace Blackout.Engine.Scenes;

/// <summary>
/// Scene registry and loading. Builders are registered by name; a load is queued and carried out
/// at the start of the next frame, so it completes over the following frames as game code expects.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds objects kept across loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    private readonly EngineRuntime _runtime;
    private readonly List<Scene> _loaded = [];
    private readonly Queue<(SceneOperation Op, LoadSceneMode Mode, Scene? Unload)> _pending = new();
    private Scene? _building;
    private int _nextHandle = 1;

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene(PersistentSceneName, 0) { IsLoaded = true };
        var initial = new Scene("Untitled", _nextHandle++) { IsLoaded = true };
        _loaded.Add(initial);
        ActiveScene = initial;
    }

    /// <summary>Raised after a scene has been built and added.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when the active scene changes (previous, next).</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>The scene new root objects join and whose name game code reads.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of persistent objects; never unloaded.</summary>
    public Scene Persistent { get; }

    /// <summary>Loaded scenes in load order (the persistent scene not included).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>The scene manager of the running engine.</summary>
    public static SceneManager Current => EngineRuntime.Current.Scenes;

    /// <summary>Registers (or replaces) the builder of a scene. Builders are shared by every runtime of the process.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        lock (Builders) Builders[name] = build;
    }

    /// <summary>True when a builder is registered under the name.</summary>
    public static bool IsRegistered(string name)
    {
        lock (Builders) return Builders.ContainsKey(name);
    }

    /// <summary>The registered scene names.</summary>
    public static IReadOnlyCollection<string> RegisteredNames
    {
        get { lock (Builders) return Builders.Keys.ToArray(); }
    }

    /// <summary>Queues a load; it completes at the start of the next frame.</summary>
    public SceneOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!IsRegistered(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var op = new SceneOperation(name);
        _pending.Enqueue((op, mode, null));
        return op;
    }

    /// <summary>Queues the unload of one loaded scene.</summary>
    public SceneOperation UnloadScene(Scene scene)
    {
        var op = new SceneOperation(scene.Name);
        _pending.Enqueue((op, LoadSceneMode.Additive, scene));
        return op;
    }

    /// <summary>Makes a loaded scene the active one.</summary>
    public void SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene)) throw new ArgumentException("The scene is not loaded.", nameof(scene));
        if (scene == ActiveScene) return;
        var previous = ActiveScene;
        ActiveScene = scene;
        ActiveSceneChanged?.Invoke(previous, scene);
    }

    /// <summary>The first loaded scene with the name, or null.</summary>
    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Moves a root object into the persistent scene.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == Persistent) return;
        root.Scene.RemoveRoot(root);
        Persistent.AddRoot(root);
        SetSceneDeep(root.Transform, Persistent);
    }

    /// <summary>Builds a scene synchronously, now. Used at start-up and by tests.</summary>
    public Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(name);
        Scene? scene = null;
        _runtime.RunOnMainThread(() => scene = Execute(op, mode));
        return scene!;
    }

    internal T? FindFirstObjectByType<T>(bool includeInactive) where T : class
    {
        foreach (var scene in ScenesForSearch())
            foreach (var go in scene.AllObjects())
            {
                if (!includeInactive && !go.ActiveInHierarchy) continue;
                var c = go.GetComponent<T>();
                if (c is not null) return c;
            }
        return null;
    }

    internal List<T> FindObjectsByType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in ScenesForSearch())
            foreach (var go in scene.AllObjects())
                if (includeInactive || go.ActiveInHierarchy) go.GetComponents(list);
        return list;
    }

    internal IEnumerable<Scene> ScenesForSearch()
    {
        foreach (var s in _loaded) yield return s;
        yield return Persistent;
    }

    internal void ProcessPending()
    {
        // Only what was queued before this frame; loads queued by builders wait for the next one.
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var (op, mode, unload) = _pending.Dequeue();
            if (unload is not null)
            {
                Unload(unload);
                op.Complete(null);
            }
            else
            {
                Execute(op, mode);
            }
        }
    }

    private Scene Execute(SceneOperation op, LoadSceneMode mode)
    {
        Action<Scene> build;
        lock (Builders) build = Builders[op.SceneName];

        if (mode == LoadSceneMode.Single)
            foreach (var old in _loaded.ToArray()) Unload(old, replacing: true);

        var scene = new Scene(op.SceneName, _nextHandle++) { IsLoaded = true };
        _loaded.Add(scene);
        var previousBuilding = _building;
        _building = scene;
        try
        {
            using (_runtime.Construct()) build(scene);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            _building = previousBuilding;
        }

        if (mode == LoadSceneMode.Single || _loaded.Count == 1)
        {
            var previous = ActiveScene;
            ActiveScene = scene;
            if (previous != scene) ActiveSceneChanged?.Invoke(previous, scene);
        }
        SceneLoaded?.Invoke(scene, mode);
        op.Complete(scene);
        return scene;
    }

    private void Unload(Scene scene, bool replacing = false)
    {
        if (!_loaded.Remove(scene)) return;
        foreach (var root in scene.RootObjects.ToArray()) root.DestroyNow();
        scene.IsLoaded = false;
        if (ActiveScene == scene && _loaded.Count > 0)
        {
            ActiveScene = _loaded[0];
            ActiveSceneChanged?.Invoke(scene, ActiveScene);
        }
        else if (ActiveScene == scene && !replacing)
        {
            // Keep a scene for objects created before the next load completes.
            var placeholder = new Scene("Untitled", _nextHandle++) { IsLoaded = true };
            _loaded.Add(placeholder);
            ActiveScene = placeholder;
        }
        SceneUnloaded?.Invoke(scene);
    }

    private static void SetSceneDeep(Transform t, Scene scene)
    {
        t.GameObject.Scene = scene;
        foreach (var c in t.Children) SetSceneDeep(c, scene);
    }
}
