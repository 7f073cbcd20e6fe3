using System.Collections.Concurrent;
using System.Reflection;
using Microsoft.Extensions.DependencyInjection;

namespace Blackout.Engine.Injection;

/// <summary>
/// A scene's dependency container: lookups by type and field injection into components. Built from
/// the bindings of the scene's installers (see <see cref="SceneContext"/>).
/// </summary>
public sealed class Container : IDisposable
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> InjectFields = new();

    private ServiceProvider? _provider;

    /// <summary>True once the bindings have been built.</summary>
    public bool IsBuilt => _provider is not null;

    /// <summary>The underlying service provider.</summary>
    /// <exception cref="InvalidOperationException">The container has not been built yet.</exception>
    public IServiceProvider Services => _provider ?? throw new InvalidOperationException("The container has not been built yet.");

    /// <summary>Builds a container from the given installs; used by <see cref="SceneContext"/> and tests.</summary>
    public static Container Build(params Action<ContainerBuilder>[] installs)
    {
        var container = new Container();
        var builder = new ContainerBuilder(container);
        foreach (var install in installs) install(builder);
        builder.BuildInto(container);
        return container;
    }

    /// <summary>The single bound instance of <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">Nothing is bound to <typeparamref name="T"/>.</exception>
    public T Resolve<T>() where T : notnull => (T)Resolve(typeof(T));

    /// <summary>The bound instance of <paramref name="type"/>.</summary>
    /// <exception cref="InvalidOperationException">Nothing is bound to <paramref name="type"/>.</exception>
    public object Resolve(Type type)
        => TryResolve(type) ?? throw new InvalidOperationException($"Nothing is bound to {type.Name} in this container.");

    /// <summary>The bound instance of <paramref name="type"/>, or null.</summary>
    public object? TryResolve(Type type)
    {
        if (type == typeof(Container)) return this;
        return _provider is null ? null : _provider.GetService(type);
    }

    /// <summary>
    /// Fills the <see cref="InjectAttribute"/> fields of <paramref name="target"/>, private and
    /// inherited ones included.
    /// </summary>
    /// <exception cref="InvalidOperationException">A required field's type is not bound; the fields before it are already set.</exception>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var field in FieldsOf(target.GetType()))
        {
            var value = TryResolve(field.FieldType);
            if (value is null)
            {
                if (field.GetCustomAttribute<InjectAttribute>()!.Optional) continue;
                throw new InvalidOperationException($"Cannot inject {target.GetType().Name}.{field.Name}: nothing is bound to {field.FieldType.Name}.");
            }
            field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Injects every component of <paramref name="gameObject"/> and of its children, inactive ones
    /// included. A component that fails is logged and the others are still injected.
    /// </summary>
    public void InjectGameObject(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        foreach (var component in gameObject.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (component is Transform) continue;
            try { Inject(component); }
            catch (InvalidOperationException e) { Debug.LogException(e); }
        }
    }

    /// <summary>Disposes what the container created for its own bindings.</summary>
    public void Dispose()
    {
        _provider?.Dispose();
        _provider = null;
    }

    internal void Attach(ServiceProvider provider) => _provider = provider;

    private static FieldInfo[] FieldsOf(Type type) => InjectFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Base classes first; private fields of bases are only visible on the declaring type.
        var chain = new Stack<Type>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType) chain.Push(c);
        foreach (var c in chain)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(InjectAttribute), inherit: true) && !f.IsInitOnly) fields.Add(f);
        return fields.ToArray();
    });
}
