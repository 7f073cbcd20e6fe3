using System.Numerics;

namespace Blackout.Engine.Navigation;

/// <summary>A planned path: its corners from the start to the end, and its status. Reused between plans.</summary>
public sealed class NavMeshPath
{
    private readonly List<Vector3> _corners = [];

    /// <summary>Corners in walking order; the first is the start on the mesh, the last the end.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Whether the path reaches its goal.</summary>
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < _corners.Count; i++) total += Vector3.Distance(_corners[i - 1], _corners[i]);
            return total;
        }
    }

    /// <summary>Copies the corners into <paramref name="results"/> (at most its length) and returns how many.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var n = Math.Min(results.Length, _corners.Count);
        for (var i = 0; i < n; i++) results[i] = _corners[i];
        return n;
    }

    /// <summary>Empties the path and marks it invalid.</summary>
    public void ClearCorners()
    {
        _corners.Clear();
        Status = NavMeshPathStatus.Invalid;
    }

    internal void Add(Vector3 corner) => _corners.Add(corner);

    internal void SetLast(Vector3 corner) => _corners[^1] = corner;

    internal void CopyFrom(NavMeshPath other)
    {
        _corners.Clear();
        _corners.AddRange(other._corners);
        Status = other.Status;
    }
}
