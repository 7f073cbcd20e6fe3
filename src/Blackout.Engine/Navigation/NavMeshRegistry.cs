namespace Blackout.Engine.Navigation;

/// <summary>Holds the runtime's current navigation mesh.</summary>
internal sealed class NavMeshRegistry
{
    public INavMesh? Current { get; set; }
}
