using System.Reflection;
using System.Runtime.Loader;

namespace Blackout.TestHarness;

/// <summary>
/// A collectible load context with its own copies of the per-peer assemblies (engine, network, game,
/// harness, the test's scenario assemblies), loaded from the test's output folder. Everything else,
/// the in-memory exchange and the framework included, resolves to the default context and is shared.
/// </summary>
internal sealed class PeerLoadContext(string name, string directory, IReadOnlySet<string> peerAssemblies)
    : AssemblyLoadContext(name, isCollectible: true)
{
    public bool IsPeerAssembly(string? assemblyName) => assemblyName is not null && peerAssemblies.Contains(assemblyName);

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        if (!IsPeerAssembly(assemblyName.Name)) return null;
        var path = Path.Combine(directory, assemblyName.Name + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}
