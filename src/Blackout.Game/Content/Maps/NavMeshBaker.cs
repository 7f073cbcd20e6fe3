using Blackout.Engine;
using Blackout.Engine.Navigation;

namespace Blackout.Game.Content.Maps;

/// <summary>Bakes the map's navigation mesh once its static colliders are in the physics world (they join when enabled, after the scene is built).</summary>
internal sealed class NavMeshBaker : Behaviour
{
    /// <summary>How the grid is baked.</summary>
    public NavMeshBuildSettings Settings { get; set; } = new() { CellSize = 0.5f };

    /// <summary>The baked mesh, once baked.</summary>
    public GridNavMesh? Mesh { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        Mesh = NavMeshBuilder.Bake(GameObject.Scene, Settings);
        NavMesh.Current = Mesh;
    }
}
