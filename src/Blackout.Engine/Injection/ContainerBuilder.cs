using Microsoft.Extensions.DependencyInjection;

namespace Blackout.Engine.Injection;

/// <summary>Collects a container's bindings while its installers run.</summary>
public sealed class ContainerBuilder
{
    private readonly List<Action> _eager = [];

    internal ContainerBuilder(Container container)
    {
        Container = container;
        Services.AddSingleton(container);
    }

    /// <summary>The container these bindings are for (not usable for lookups until it is built).</summary>
    public Container Container { get; }

    /// <summary>The underlying service collection, for bindings the helpers here do not cover.</summary>
    public IServiceCollection Services { get; } = new ServiceCollection();

    /// <summary>Binds <typeparamref name="T"/> to an existing instance, as a single instance.</summary>
    public ContainerBuilder BindInstance<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        Services.AddSingleton(instance);
        return this;
    }

    /// <summary>
    /// Binds <typeparamref name="T"/> to a new component on a new root object named
    /// <paramref name="objectName"/>, made when the container is built (not on first use). The
    /// component is injected before its Awake.
    /// </summary>
    public ContainerBuilder BindNewComponentOnNewObject<T>(string objectName) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(objectName);
        var container = Container;
        Services.AddSingleton(_ => new GameObject(objectName).AddComponent<T>(c => container.Inject(c)));
        _eager.Add(() => container.Resolve<T>());
        return this;
    }

    internal void BuildInto(Container container)
    {
        container.Attach(Services.BuildServiceProvider());
        foreach (var make in _eager) make();
    }
}
