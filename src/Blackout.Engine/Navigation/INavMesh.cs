using System.Numerics;

namespace Blackout.Engine.Navigation;

/// <summary>A walkable surface agents plan paths on.</summary>
public interface INavMesh
{
    /// <summary>
    /// Plans a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>.
    /// Complete when the goal is reached; Partial (ending at the reachable point nearest the goal) when it
    /// is not; Invalid, with no corners, when the start is not on the mesh. Returns false only for Invalid.
    /// </summary>
    bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path);

    /// <summary>The point of the mesh nearest to <paramref name="point"/>, if one lies within <paramref name="maxDistance"/>.</summary>
    bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask);

    /// <summary>
    /// Moves the end of <paramref name="path"/>, planned to <paramref name="planned"/>, to <paramref name="goal"/>
    /// when the rest of the route still holds; false (the path untouched) when it must be planned again,
    /// which a mesh that cannot tell always answers.
    /// </summary>
    bool TryMoveEnd(NavMeshPath path, Vector3 planned, Vector3 goal) => false;
}
