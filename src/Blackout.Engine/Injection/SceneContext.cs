using Blackout.Engine.Scenes;

namespace Blackout.Engine.Injection;

/// <summary>
/// The dependency container of one scene. When it awakes (after the whole scene is built, before
/// any Start), it injects and runs every <see cref="Installer"/> of its scene, builds the container
/// and injects every component of the scene. Put it on the scene's first object so that the other
/// components are injected before their own Awake as well.
/// </summary>
public sealed class SceneContext : Behaviour
{
    private Container? _container;

    /// <summary>The scene's container, once built.</summary>
    /// <exception cref="InvalidOperationException">Asked before the context has awoken.</exception>
    public Container Container => _container ?? throw new InvalidOperationException("The scene context has not been built yet.");

    /// <summary>True once the container is built.</summary>
    public bool IsBuilt => _container is not null;

    /// <summary>The context of <paramref name="scene"/>, or null.</summary>
    public static SceneContext? Of(Scene scene)
    {
        foreach (var go in scene.AllObjects())
            if (go.GetComponent<SceneContext>() is { IsDestroyed: false } context) return context;
        return null;
    }

    /// <summary>
    /// The container that serves <paramref name="gameObject"/>: its own scene's, or for an object
    /// without one (such as a persistent object) the first loaded scene context's; null when none is built.
    /// </summary>
    public static Container? ContainerFor(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        if (Of(gameObject.Scene) is { IsBuilt: true } own) return own.Container;
        return FirstLoaded()?.Container;
    }

    /// <summary>The first built scene context in the loaded scenes, in load order.</summary>
    public static SceneContext? FirstLoaded()
    {
        foreach (var scene in SceneManager.Current.LoadedScenes)
            if (Of(scene) is { IsBuilt: true } context) return context;
        return null;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        var scene = GameObject.Scene;
        var installers = new List<Installer>();
        foreach (var go in scene.AllObjects()) go.GetComponents(installers);

        var container = new Container();
        var builder = new ContainerBuilder(container);
        foreach (var installer in installers)
        {
            try
            {
                container.Inject(installer);
                installer.InstallBindings(builder);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        builder.BuildInto(container);
        _container = container;

        foreach (var root in scene.RootObjects.ToArray()) container.InjectGameObject(root);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        _container?.Dispose();
        _container = null;
    }
}
