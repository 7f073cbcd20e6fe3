/*
 * Times two searches between the same two corners of the seeded map. Setup bakes the navigation
 * mesh and marks the cells each box covers in a flat array, row by row along Z. Both searches
 * reuse their buffers from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blackout.Engine.Navigation;

namespace Blackout.Benchmarks.World;

/// <summary>
/// A corner-to-corner path across the 60 x 60 m map (0.25 m cells), planned on the baked grid with A*
/// and smoothing, against an uninformed breadth-first flood over a blocked/free grid of the same cells.
/// </summary>
[MemoryDiagnoser]
public class PathBenchmarks
{
    private const float Cell = 0.25f;
    private readonly NavMeshPath _path = new();
    private readonly Queue<int> _queue = new();
    private WorldMap _map = null!;
    private GridNavMesh _mesh = null!;
    private bool[] _blocked = [];
    private int[] _visited = [];
    private int _side;
    /// <summary>
    /// Number of the current flood; a cell counts as visited only if its mark equals it, so the
    /// marks need no clearing between calls.
    /// </summary>
    private int _stamp;

    public static readonly Vector3 From = new(-27, 0, -27);
    public static readonly Vector3 To = new(27, 0, 27);

    [GlobalSetup]
    public void Setup()
    {
        _map = WorldMap.Build();
        _mesh = NavMeshBuilder.Bake(_map.Runtime.Scenes.ActiveScene, new NavMeshBuildSettings { CellSize = Cell });
        _side = (int)(2 * WorldMap.Half / Cell);
        _blocked = new bool[_side * _side];
        _visited = new int[_side * _side];
        foreach (var (min, max) in _map.Boxes)
        {
            // Each box is widened by 0.4 m before it is turned into cells: one from -1 to 1 in X
            // covers columns 114 (114.4 cut down) to 125 (125.6). The clamps keep the range inside
            // the array.
            var x0 = Math.Max(0, (int)((min.X - 0.4f + WorldMap.Half) / Cell));
            var x1 = Math.Min(_side - 1, (int)((max.X + 0.4f + WorldMap.Half) / Cell));
            var z0 = Math.Max(0, (int)((min.Z - 0.4f + WorldMap.Half) / Cell));
            var z1 = Math.Min(_side - 1, (int)((max.Z + 0.4f + WorldMap.Half) / Cell));
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++) _blocked[z * _side + x] = true;
        }
        // Fails here rather than timing a search that finds nothing.
        if (!_mesh.CalculatePath(From, To, NavMesh.AllAreas, _path)) throw new InvalidOperationException("No path across the map.");
    }

    [GlobalCleanup]
    public void Cleanup() => _map.Dispose();

    [Benchmark(Baseline = true, Description = "path: breadth-first flood over the cells")]
    public int FloodBaseline()
    {
        _stamp++;
        _queue.Clear();
        var start = Index(From);
        var goal = Index(To);
        _visited[start] = _stamp;
        _queue.Enqueue(start);
        var expanded = 0;
        while (_queue.TryDequeue(out var n))
        {
            expanded++;
            if (n == goal) return expanded;
            var x = n % _side;
            var z = n / _side;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var nx = x + dx;
                    var nz = z + dz;
                    // Diagonal neighbours count as one step. The range test keeps a cell at a
                    // row's end from wrapping into the next row.
                    if ((dx == 0 && dz == 0) || nx < 0 || nz < 0 || nx >= _side || nz >= _side) continue;
                    var m = nz * _side + nx;
                    if (_blocked[m] || _visited[m] == _stamp) continue;
                    // Marked when queued, not when taken out, so no cell enters the queue twice in
                    // one flood.
                    _visited[m] = _stamp;
                    _queue.Enqueue(m);
                }
            }
        }
        // The queue ran dry without reaching the goal; the sign tells this from a found path.
        return -expanded;
    }

    [Benchmark(Description = "path: NavMesh.CalculatePath (A* + smoothing)")]
    public int CalculatePath()
    {
        _mesh.CalculatePath(From, To, NavMesh.AllAreas, _path);
        return _path.Corners.Count;
    }

    /// <summary>
    /// From, at -27, is 3 m in from the edge, cell 12 on both axes: 12 * 240 + 12 = 2892.
    /// Coordinates must lie from -30 to just under 30.
    /// </summary>
    private int Index(Vector3 p) => (int)((p.Z + WorldMap.Half) / Cell) * _side + (int)((p.X + WorldMap.Half) / Cell);
}
