using System.Numerics;

namespace Blackout.Engine.Navigation;

/// <summary>The current runtime's navigation mesh and queries on it.</summary>
public static class NavMesh
{
    /// <summary>Every area.</summary>
    public const int AllAreas = -1;

    /// <summary>The mesh agents plan on; set by whoever bakes or loads it, per runtime.</summary>
    public static INavMesh? Current
    {
        get => Registry.Current;
        set => Registry.Current = value;
    }

    private static NavMeshRegistry Registry => EngineRuntime.Current.GetSystem(static _ => new NavMeshRegistry());

    /// <inheritdoc cref="INavMesh.CalculatePath"/>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Current is { } mesh) return mesh.CalculatePath(from, to, areaMask, path);
        path.ClearCorners();
        return false;
    }

    /// <inheritdoc cref="INavMesh.SamplePosition"/>
    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        if (Current is { } mesh) return mesh.SamplePosition(point, out hit, maxDistance, areaMask);
        hit = default;
        return false;
    }
}
