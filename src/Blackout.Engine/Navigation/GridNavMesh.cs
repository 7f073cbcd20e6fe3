using System.Numerics;

namespace Blackout.Engine.Navigation;

/// <summary>
/// A navigation mesh made of square cells, each holding the walkable surfaces stacked in it (a floor,
/// and a raised floor above it with room to stand between). Neighbouring surfaces within a step height
/// connect in eight directions, diagonals only where both sides are open. Paths are planned with A*
/// over the surfaces and then straightened by line of sight across the grid.
/// </summary>
public sealed class GridNavMesh : INavMesh
{
    private static readonly (int X, int Z)[] Directions = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    private readonly float _cell;
    private readonly float _step;
    private readonly float _agentHeight;
    private readonly float _snapRadius;
    private readonly Vector3 _origin;
    private readonly int _width;
    private readonly int _depth;
    private readonly int[] _cellStart;
    private readonly float[] _height;
    private readonly int[] _nodeCell;
    private readonly int[] _region;
    // Each node's neighbour in each direction (-1 for none) and the length of that edge: the search
    // visits nodes many times per plan, and a maniac plans often.
    private readonly int[] _neighbour;
    private readonly float[] _edge;

    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _nodes = [];
    private readonly List<Vector3> _points = [];
    private int _stamp;

    internal GridNavMesh(NavMeshBuildSettings settings, Vector3 origin, int width, int depth, float[]?[] surfaces)
    {
        _cell = settings.CellSize;
        _step = settings.MaxStepHeight;
        _agentHeight = settings.AgentHeight;
        _snapRadius = MathF.Max(1f, settings.AgentRadius + 2 * settings.CellSize);
        _origin = origin;
        _width = width;
        _depth = depth;

        var kept = Erode(surfaces, settings.AgentRadius);
        _cellStart = new int[width * depth + 1];
        var heights = new List<float>();
        var cells = new List<int>();
        for (var c = 0; c < width * depth; c++)
        {
            _cellStart[c] = heights.Count;
            if (kept[c] is not { } list) continue;
            foreach (var h in list)
            {
                heights.Add(h);
                cells.Add(c);
            }
        }
        _cellStart[width * depth] = heights.Count;
        _height = heights.ToArray();
        _nodeCell = cells.ToArray();
        _region = new int[_height.Length];
        _g = new float[_height.Length];
        _parent = new int[_height.Length];
        _seen = new int[_height.Length];
        _closed = new int[_height.Length];
        _neighbour = new int[_height.Length * Directions.Length];
        _edge = new float[_neighbour.Length];
        for (var n = 0; n < _height.Length; n++)
        {
            for (var d = 0; d < Directions.Length; d++)
            {
                var m = FindNeighbour(n, d);
                _neighbour[n * Directions.Length + d] = m;
                if (m >= 0) _edge[n * Directions.Length + d] = Vector3.Distance(NodePoint(n), NodePoint(m));
            }
        }
        LabelRegions();
    }

    /// <summary>Walkable surfaces (nodes) in the grid.</summary>
    public int NodeCount => _height.Length;

    /// <summary>Side of one cell in metres.</summary>
    public float CellSize => _cell;

    /// <inheritdoc />
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if ((areaMask & 1) == 0) return false;
        var start = NearestNode(from, _snapRadius, -1);
        if (start < 0) return false;

        var goal = NearestNode(to, _snapRadius, -1);
        var complete = goal >= 0 && _region[goal] == _region[start];
        if (!complete) goal = NearestNode(to, float.PositiveInfinity, _region[start]);
        if (!Search(start, goal)) return false;

        _nodes.Clear();
        for (var n = goal; n >= 0; n = _parent[n]) _nodes.Add(n);
        _nodes.Reverse();
        _points.Clear();
        _points.Add(OnNode(from, start));
        for (var i = 1; i < _nodes.Count - 1; i++) _points.Add(NodePoint(_nodes[i]));
        _points.Add(OnNode(to, goal));

        // Keep a corner only where the straight line from the previous one leaves the walkable cells.
        var anchor = 0;
        path.Add(_points[0]);
        while (anchor < _points.Count - 1)
        {
            var next = anchor + 1;
            while (next + 1 < _points.Count && Visible(_points[anchor], _points[next + 1])) next++;
            path.Add(_points[next]);
            anchor = next;
        }
        path.Status = complete ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        return true;
    }

    /// <summary>
    /// Moves the end of a complete path planned to <paramref name="planned"/> to <paramref name="goal"/>
    /// when both lie on the same surface of the same cell and the corner before the end still sees it;
    /// false (the path untouched) when the path must be planned again.
    /// </summary>
    public bool TryMoveEnd(NavMeshPath path, Vector3 planned, Vector3 goal)
    {
        ArgumentNullException.ThrowIfNull(path);
        var corners = path.Corners;
        if (path.Status != NavMeshPathStatus.Complete || corners.Count < 2 || CellOf(planned) != CellOf(goal)) return false;
        var node = NearestNode(goal, _snapRadius, -1);
        if (node < 0 || node != NearestNode(planned, _snapRadius, -1)) return false;
        var end = OnNode(goal, node);
        if (!Visible(corners[^2], end)) return false;
        path.SetLast(end);
        return true;
    }

    /// <inheritdoc />
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if ((areaMask & 1) == 0 || !(maxDistance >= 0) || _height.Length == 0) return false;
        var (cx, cz) = CellOf(point);
        var reach = (int)Math.Min(Math.Ceiling(maxDistance / _cell) + 1, Math.Max(_width, _depth));
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        var bestPoint = Vector3.Zero;
        for (var z = Math.Max(0, cz - reach); z <= Math.Min(_depth - 1, cz + reach); z++)
        {
            for (var x = Math.Max(0, cx - reach); x <= Math.Min(_width - 1, cx + reach); x++)
            {
                var c = z * _width + x;
                for (var n = _cellStart[c]; n < _cellStart[c + 1]; n++)
                {
                    var p = OnNode(point, n);
                    var d = Vector3.Distance(p, point);
                    if (d >= bestDistance) continue;
                    best = n;
                    bestDistance = d;
                    bestPoint = p;
                }
            }
        }
        if (best < 0 || bestDistance > maxDistance) return false;
        hit = new NavMeshHit(bestPoint, bestDistance, true);
        return true;
    }

    /// <summary>Whether two points are joined by walkable ground (a straight walk between them stays on the mesh).</summary>
    public bool Visible(Vector3 a, Vector3 b)
    {
        var (x, z) = CellOf(a);
        var node = FindNode(x, z, a.Y);
        if (node < 0) return false;
        var h = _height[node];

        var gx = (a.X - _origin.X) / _cell;
        var gz = (a.Z - _origin.Z) / _cell;
        var dx = (b.X - a.X) / _cell;
        var dz = (b.Z - a.Z) / _cell;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (x + 1 - gx) * tDeltaX : stepX < 0 ? (gx - x) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (z + 1 - gz) * tDeltaZ : stepZ < 0 ? (gz - z) * tDeltaZ : float.PositiveInfinity;

        // Walk the cells the segment crosses, up to (not past) its end.
        while (MathF.Min(tMaxX, tMaxZ) < 1f - 1e-5f)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both cells beside it must be open.
                if (FindNode(x + stepX, z, h) < 0 || FindNode(x, z + stepZ, h) < 0) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            node = FindNode(x, z, h);
            if (node < 0) return false;
            h = _height[node];
        }
        return MathF.Abs(h - b.Y) <= _step + 1e-3f;
    }

    private List<float>?[] Erode(float[]?[] surfaces, float radius)
    {
        var kept = new List<float>?[surfaces.Length];
        var around = Around(radius);
        for (var z = 0; z < _depth; z++)
        {
            for (var x = 0; x < _width; x++)
            {
                if (surfaces[z * _width + x] is not { } list) continue;
                foreach (var h in list)
                {
                    if (!Clear(surfaces, x, z, h, around)) continue;
                    (kept[z * _width + x] ??= []).Add(h);
                }
            }
        }
        return kept;
    }

    // The cells whose nearest point lies closer to a cell's centre than the agent's radius, as offsets.
    private (int X, int Z)[] Around(float radius)
    {
        var reach = (int)MathF.Ceiling(radius / _cell);
        var offsets = new List<(int, int)>();
        for (var oz = -reach; oz <= reach; oz++)
        {
            for (var ox = -reach; ox <= reach; ox++)
            {
                var ex = MathF.Max(0, MathF.Abs(ox) - 0.5f) * _cell;
                var ez = MathF.Max(0, MathF.Abs(oz) - 0.5f) * _cell;
                if (ex * ex + ez * ez < radius * radius) offsets.Add((ox, oz));
            }
        }
        return offsets.ToArray();
    }

    /// <summary>True when every cell within the agent's radius has a surface within a step of <paramref name="h"/>.</summary>
    private bool Clear(float[]?[] surfaces, int x, int z, float h, (int X, int Z)[] around)
    {
        foreach (var (ox, oz) in around)
        {
            var nx = x + ox;
            var nz = z + oz;
            if (nx < 0 || nz < 0 || nx >= _width || nz >= _depth) return false;
            if (surfaces[nz * _width + nx] is not { } other || !HasWithinStep(other, h)) return false;
        }
        return true;
    }

    private bool HasWithinStep(float[] heights, float h)
    {
        foreach (var o in heights)
        {
            if (MathF.Abs(o - h) <= _step) return true;
        }
        return false;
    }

    private void LabelRegions()
    {
        Array.Fill(_region, -1);
        var queue = new Queue<int>();
        var region = 0;
        for (var s = 0; s < _height.Length; s++)
        {
            if (_region[s] >= 0) continue;
            _region[s] = region;
            queue.Enqueue(s);
            while (queue.TryDequeue(out var n))
            {
                for (var d = 0; d < Directions.Length; d++)
                {
                    var m = Neighbour(n, d);
                    if (m < 0 || _region[m] >= 0) continue;
                    _region[m] = region;
                    queue.Enqueue(m);
                }
            }
            region++;
        }
    }

    private bool Search(int start, int goal)
    {
        _stamp++;
        _open.Clear();
        _g[start] = 0;
        _parent[start] = -1;
        _seen[start] = _stamp;
        var target = NodePoint(goal);
        _open.Enqueue(start, Vector3.Distance(NodePoint(start), target));
        while (_open.TryDequeue(out var n, out _))
        {
            if (_closed[n] == _stamp) continue;
            _closed[n] = _stamp;
            if (n == goal) return true;
            var first = n * Directions.Length;
            for (var e = first; e < first + Directions.Length; e++)
            {
                var m = _neighbour[e];
                if (m < 0 || _closed[m] == _stamp) continue;
                var cost = _g[n] + _edge[e];
                if (_seen[m] == _stamp && cost >= _g[m]) continue;
                _seen[m] = _stamp;
                _g[m] = cost;
                _parent[m] = n;
                _open.Enqueue(m, cost + Vector3.Distance(NodePoint(m), target));
            }
        }
        return false;
    }

    private int Neighbour(int n, int direction) => _neighbour[n * Directions.Length + direction];

    private int FindNeighbour(int n, int direction)
    {
        var c = _nodeCell[n];
        var x = c % _width;
        var z = c / _width;
        var (dx, dz) = Directions[direction];
        var h = _height[n];
        var m = FindNode(x + dx, z + dz, h);
        if (m < 0 || dx == 0 || dz == 0) return m;
        return FindNode(x + dx, z, h) >= 0 && FindNode(x, z + dz, h) >= 0 ? m : -1;
    }

    /// <summary>The surface of a cell nearest in height to <paramref name="h"/> and within a step of it, or -1.</summary>
    private int FindNode(int x, int z, float h)
    {
        if (x < 0 || z < 0 || x >= _width || z >= _depth) return -1;
        var c = z * _width + x;
        var best = -1;
        var bestDy = _step + 1e-3f;
        for (var n = _cellStart[c]; n < _cellStart[c + 1]; n++)
        {
            var dy = MathF.Abs(_height[n] - h);
            if (dy > bestDy) continue;
            best = n;
            bestDy = dy;
        }
        return best;
    }

    /// <summary>
    /// The node nearest to a point horizontally, among those whose surface lies at most an agent
    /// height (plus a step) below or above it; optionally only in one region.
    /// </summary>
    private int NearestNode(Vector3 point, float radius, int region)
    {
        var best = -1;
        var bestScore = float.PositiveInfinity;
        if (region >= 0)
        {
            for (var n = 0; n < _height.Length; n++)
            {
                if (_region[n] != region) continue;
                var score = Vector3.DistanceSquared(OnNode(point, n), point);
                if (score < bestScore) { best = n; bestScore = score; }
            }
            return best;
        }

        var (cx, cz) = CellOf(point);
        var reach = (int)MathF.Ceiling(radius / _cell) + 1;
        for (var z = Math.Max(0, cz - reach); z <= Math.Min(_depth - 1, cz + reach); z++)
        {
            for (var x = Math.Max(0, cx - reach); x <= Math.Min(_width - 1, cx + reach); x++)
            {
                var c = z * _width + x;
                for (var n = _cellStart[c]; n < _cellStart[c + 1]; n++)
                {
                    var p = OnNode(point, n);
                    var dy = MathF.Abs(p.Y - point.Y);
                    if (dy > _agentHeight + _step) continue;
                    var horizontal = new Vector2(p.X - point.X, p.Z - point.Z).Length();
                    if (horizontal > radius) continue;
                    var score = horizontal + 0.1f * dy;
                    if (score < bestScore) { best = n; bestScore = score; }
                }
            }
        }
        return best;
    }

    private (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor((p.X - _origin.X) / _cell), (int)MathF.Floor((p.Z - _origin.Z) / _cell));

    private Vector3 NodePoint(int n)
    {
        var c = _nodeCell[n];
        return new Vector3(_origin.X + (c % _width + 0.5f) * _cell, _height[n], _origin.Z + (c / _width + 0.5f) * _cell);
    }

    /// <summary>The point of a node's cell square nearest to <paramref name="p"/>, at the node's height.</summary>
    private Vector3 OnNode(Vector3 p, int n)
    {
        var c = _nodeCell[n];
        var minX = _origin.X + c % _width * _cell;
        var minZ = _origin.Z + c / _width * _cell;
        return new Vector3(Math.Clamp(p.X, minX, minX + _cell), _height[n], Math.Clamp(p.Z, minZ, minZ + _cell));
    }
}
