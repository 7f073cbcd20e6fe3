using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;

namespace Blackout.TestHarness;

/// <summary>
/// One peer (host or client) in its own load context, as a separate process would be.
/// Code runs inside it through <see cref="Run{T}(Func{T})"/>: the lambda's method is looked up in the
/// peer's copy of its assembly and run there. A lambda may capture values of shared types (numbers,
/// strings, the exchange, arrays and tuples of those) and return one; it cannot capture or return the
/// peer's engine or game types, which are not the test's types, nor use the test object (<c>this</c>): such captures arrive as null.
/// </summary>
public sealed class PeerHost : IDisposable
{
    private static readonly string[] AlwaysPeer = ["Blackout.Engine", "Blackout.Net", "Blackout.Game", "Blackout.Cloud", "Blackout.TestHarness", "LiteNetLib", "Jitter2"];

    private readonly PeerLoadContext _context;
    private readonly Dictionary<MethodInfo, MethodInfo> _resolved = [];
    private readonly Action<float> _step;
    private bool _disposed;

    /// <summary>Creates a peer whose context also loads the given scenario assemblies (normally the test's own).</summary>
    public PeerHost(string name, params Assembly[] scenarioAssemblies)
    {
        Name = name;
        var names = new HashSet<string>(AlwaysPeer, StringComparer.Ordinal);
        foreach (var a in scenarioAssemblies) names.Add(a.GetName().Name!);
        var directory = Path.GetDirectoryName(typeof(PeerHost).Assembly.Location)!;
        _context = new PeerLoadContext("peer:" + name, directory, names);
        var harness = _context.LoadFromAssemblyName(typeof(PeerHost).Assembly.GetName());
        var agent = harness.GetType(typeof(PeerAgent).FullName!)!;
        // Every peer builds the same textures and grids: one process-wide store saves building them per peer.
        agent.GetMethod(nameof(PeerAgent.Boot))!.Invoke(null, [name, BuildCache.Store]);
        _step = agent.GetMethod(nameof(PeerAgent.Step))!.CreateDelegate<Action<float>>();
    }

    /// <summary>The peer's name.</summary>
    public string Name { get; }

    /// <summary>Runs one frame of the peer.</summary>
    public void Step(float deltaTime) => _step(deltaTime);

    /// <summary>Runs <paramref name="func"/> inside the peer and returns its (shared-typed) result.</summary>
    public T Run<T>(Func<T> func) => (T)Invoke(func)!;

    /// <summary>Runs <paramref name="action"/> inside the peer.</summary>
    public void Run(Action action) => Invoke(action);

    /// <summary>Lets the peer log error lines that contain one of <paramref name="fragments"/> without failing the test.</summary>
    public void ExpectErrors(params string[] fragments) => Run(() => PeerAgent.ExpectErrors(fragments));

    /// <summary>Shuts the peer down (its context stays loaded, see <see cref="PeerLoadContext"/>); fails when the peer logged an error the test did not expect.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        try { Run(static () => PeerAgent.Shutdown()); }
        finally { _disposed = true; }
    }

    private object? Invoke(Delegate d)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var method = Resolve(d.Method);
        var target = method.IsStatic ? null : Translate(d.Target!, method.DeclaringType!);
        try
        {
            return method.Invoke(target, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private MethodInfo Resolve(MethodInfo method)
    {
        if (_resolved.TryGetValue(method, out var known)) return known;
        var assemblyName = method.Module.Assembly.GetName();
        if (!_context.IsPeerAssembly(assemblyName.Name))
            throw new InvalidOperationException($"{assemblyName.Name} is not loaded per peer; pass it to the peer host.");
        var peerAssembly = _context.LoadFromAssemblyName(assemblyName);
        var peerMethod = (MethodInfo)peerAssembly.ManifestModule.ResolveMethod(method.MetadataToken)!;
        _resolved[method] = peerMethod;
        return peerMethod;
    }

    private object Translate(object source, Type peerType)
    {
        // A lambda without captures lives on the compiler's singleton closure.
        var singleton = peerType.GetField("<>9", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
        if (singleton is not null) return singleton.GetValue(null)!;
        var copy = RuntimeHelpers.GetUninitializedObject(peerType);
        foreach (var field in source.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var value = field.GetValue(source);
            var peerField = peerType.GetField(field.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
            if (value is null || IsShared(value.GetType())) peerField.SetValue(copy, value);
            else if (value.GetType().Name.StartsWith("<>c__DisplayClass", StringComparison.Ordinal)) peerField.SetValue(copy, Translate(value, peerField.FieldType));
            // A closure shared with other lambdas may hold test-side objects (the test, a peer host) this lambda
            // does not use; they stay null in the peer, where using one fails at once.
        }
        return copy;
    }

    private bool IsShared(Type type)
    {
        if (type.IsArray) return IsShared(type.GetElementType()!);
        if (type.IsGenericType && !type.GetGenericArguments().All(IsShared)) return false;
        return AssemblyLoadContext.GetLoadContext(type.Assembly) == AssemblyLoadContext.Default && !_context.IsPeerAssembly(type.Assembly.GetName().Name);
    }
}
