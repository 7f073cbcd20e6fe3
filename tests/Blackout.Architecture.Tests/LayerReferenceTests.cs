using System.Reflection;
using System.Runtime.CompilerServices;

namespace Blackout.Architecture.Tests;

/// <summary>
/// The layers as built: dependencies point one way (Game to Net, Cloud, Engine and the relay client's
/// endpoint; Net to Engine and the relay client; the relay client and the services host to the relay
/// protocol only; the backend to Engine; the executable wires them), each library stays in the layer that
/// wraps it, and a layer opens its internals only to its own tests and the test harness.
/// </summary>
public sealed class LayerReferenceTests
{
    [Theory]
    [InlineData("Blackout.Engine", "Raylib-cs")]
    [InlineData("Blackout.Engine", "LiteNetLib")]
    [InlineData("Blackout.Game", "Raylib-cs")]
    [InlineData("Blackout.Game", "LiteNetLib")]
    [InlineData("Blackout.Game", "Jitter2")]
    [InlineData("Blackout.Net", "Raylib-cs")]
    [InlineData("Blackout.Net", "Jitter2")]
    [InlineData("Blackout.Relay.Protocol", "LiteNetLib")]
    [InlineData("Blackout.Cloud.Server", "Raylib-cs")]
    [InlineData("Blackout.Cloud.Server", "Jitter2")]
    [InlineData("Blackout", "Raylib-cs")]
    [InlineData("Blackout", "LiteNetLib")]
    [InlineData("Blackout", "Jitter2")]
    public void LayerDoesNotReferenceLibrary(string layer, string library)
    {
        Assert.DoesNotContain(library, References(layer));
    }

    [Theory]
    [InlineData("Blackout.Engine.Raylib", "Raylib-cs")]
    [InlineData("Blackout.Relay.Client", "LiteNetLib")]
    [InlineData("Blackout.Cloud.Server", "LiteNetLib")]
    public void TheCheckSeesTheWrappersOwnReference(string layer, string library)
    {
        Assert.Contains(library, References(layer));
    }

    [Theory]
    [InlineData("Blackout.Engine", "")]
    [InlineData("Blackout.Relay.Protocol", "")]
    [InlineData("Blackout.Cloud", "")]
    [InlineData("Blackout.Engine.Raylib", "Blackout.Engine")]
    [InlineData("Blackout.Relay.Client", "Blackout.Relay.Protocol")]
    [InlineData("Blackout.Net", "Blackout.Engine Blackout.Relay.Client Blackout.Relay.Protocol")]
    [InlineData("Blackout.Game", "Blackout.Cloud Blackout.Engine Blackout.Net Blackout.Relay.Client")]
    [InlineData("Blackout.Cloud.Server", "Blackout.Relay.Protocol")]
    [InlineData("Blackout", "Blackout.Cloud Blackout.Cloud.Server Blackout.Engine Blackout.Engine.Raylib Blackout.Game Blackout.Net")]
    public void LayerUsesOnlyTheLayersBelowIt(string layer, string allowed)
    {
        var ours = References(layer).Where(n => n.StartsWith("Blackout.", StringComparison.Ordinal));
        Assert.Empty(ours.Except(allowed.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData("Blackout.Engine", "Blackout.Engine.Tests Blackout.TestHarness")]
    [InlineData("Blackout.Net", "Blackout.Benchmarks Blackout.Net.Tests Blackout.TestHarness")]
    [InlineData("Blackout.Relay.Protocol", "")]
    [InlineData("Blackout.Relay.Client", "Blackout.Cloud.Tests")]
    [InlineData("Blackout.Cloud", "Blackout.Cloud.Tests")]
    [InlineData("Blackout.Cloud.Server", "Blackout.Cloud.Tests")]
    [InlineData("Blackout.Game", "Blackout.Game.Tests")]
    [InlineData("Blackout", "")]
    public void InternalsAreOpenOnlyToTests(string layer, string friends)
    {
        var granted = Load(layer).GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName).Order();
        Assert.Equal(friends.Split(' ', StringSplitOptions.RemoveEmptyEntries), granted);
    }

    private static IEnumerable<string> References(string layer) => Load(layer).GetReferencedAssemblies().Select(a => a.Name ?? "");

    // Loaded by name: touching a backend type would need Raylib-cs, which the backend keeps private.
    private static Assembly Load(string name) => Assembly.Load(new AssemblyName(name));
}
