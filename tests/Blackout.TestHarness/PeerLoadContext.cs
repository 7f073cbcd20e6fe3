using System.Reflection;
using System.Runtime.Loader;

namespace Blackout.TestHarness;

/// <summary>
/// A load context with its own copies of the per-peer assemblies (engine, network, game, harness, the
/// test's scenario assemblies), loaded from the test's output folder. Everything else, the in-memory
/// exchange and the framework included, resolves to the default context and is shared.
/// </summary>
/// <remarks>
/// Not collectible: the runtime's collection of an unloaded context races with interface calls on other
/// threads (peers of parallel test classes) in its dispatch caches, and the test host then dies in the
/// stub resolver or code meets a null it never holds. A stopped peer keeps its code and statics to the
/// end of the run instead, a few megabytes each.
/// </remarks>
internal sealed class PeerLoadContext(string name, string directory, IReadOnlySet<string> peerAssemblies)
    : AssemblyLoadContext(name, isCollectible: false)
{
    public bool IsPeerAssembly(string? assemblyName) => assemblyName is not null && peerAssemblies.Contains(assemblyName);

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        if (!IsPeerAssembly(assemblyName.Name)) return null;
        var path = Path.Combine(directory, assemblyName.Name + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}
