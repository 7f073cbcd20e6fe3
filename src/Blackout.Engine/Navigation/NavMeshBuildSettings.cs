using System.Numerics;

namespace Blackout.Engine.Navigation;

/// <summary>How a navigation grid is baked.</summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>Side of one grid cell in metres.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Agents keep this far from walls and drops.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Free height needed above a walkable surface.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Largest height difference between neighbouring cells an agent steps over.</summary>
    public float MaxStepHeight { get; init; } = 0.4f;

    /// <summary>Steepest walkable surface, in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Layers whose static colliders are baked.</summary>
    public int LayerMask { get; init; } = -1;

    /// <summary>Horizontal area to bake (min and max corners); by default the colliders' extent.</summary>
    public (Vector3 Min, Vector3 Max)? Bounds { get; init; }
}
