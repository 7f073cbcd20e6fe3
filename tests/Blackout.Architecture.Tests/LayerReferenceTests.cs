using System.Reflection;
using Blackout.Engine;

namespace Blackout.Architecture.Tests;

/// <summary>The layers keep their libraries to themselves: only the backend may use Raylib, only the network layer LiteNetLib.</summary>
public sealed class LayerReferenceTests
{
    [Theory]
    [InlineData("Blackout.Engine", "Raylib-cs")]
    [InlineData("Blackout.Engine", "LiteNetLib")]
    [InlineData("Blackout.Game", "Raylib-cs")]
    [InlineData("Blackout.Game", "LiteNetLib")]
    [InlineData("Blackout.Net", "Raylib-cs")]
    public void LayerDoesNotReferenceLibrary(string layer, string library)
    {
        var references = Load(layer).GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(library, references);
    }

    [Fact]
    public void TheCheckSeesTheBackendsOwnReference()
    {
        var references = Load("Blackout.Engine.Raylib").GetReferencedAssemblies().Select(a => a.Name);
        Assert.Contains("Raylib-cs", references);
    }

    // Loaded by name: the game and network layers may have no type to name yet, and touching a
    // backend type would need Raylib-cs, which the backend keeps private.
    private static Assembly Load(string name) => name == "Blackout.Engine" ? typeof(GameObject).Assembly : Assembly.Load(new AssemblyName(name));
}
