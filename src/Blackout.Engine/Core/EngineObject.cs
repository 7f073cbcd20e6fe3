namespace Blackout.Engine;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed. Destruction is deferred to the
/// end of the frame; after it, <see cref="EngineObjectExtensions.IsAlive"/> reports false and the
/// object counts as none.
/// </summary>
public abstract class EngineObject
{
    private protected EngineObject() { }

    /// <summary>True once the object has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to <see cref="Destroy"/> until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys an object, or a component, at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!obj.IsAlive() || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        EngineRuntime.Current.QueueDestroy(obj);
    }

    /// <summary>Builds a template's object tree under an optional parent.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    /// <summary>Builds a template's object tree at a world pose.</summary>
    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = template.Instantiate(parent, position, rotation);
        return go;
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes, on active objects.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Current.Scenes.FindFirstObjectByType<T>(includeInactive);

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes, in scene and hierarchy order.</summary>
    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Current.Scenes.FindObjectsByType<T>(includeInactive);

    /// <summary>Keeps a root object when other scenes replace the loaded ones.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject) => EngineRuntime.Current.Scenes.DontDestroyOnLoad(gameObject);

    internal abstract void DestroyNow();
}
