/*
 * Times rays and sphere overlaps through the physics world beside plain loops over the box bounds.
 * Setup draws 256 origins and directions from a fixed seed, and the benchmarks step through them
 * with one shared counter.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Blackout.Engine.Physics;

namespace Blackout.Benchmarks.World;

/// <summary>
/// Eye-height rays (3 to 30 m) and 10-slot sphere overlaps (the vision sensor's 10 m scan) in a map of
/// 300 boxes, against brute-force loops over the same boxes' bounds.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class QueryBenchmarks
{
    /// <summary>
    /// Must stay a power of two: the benchmarks wrap the counter with &amp; (Count - 1), which
    /// stays in 0 to 255 even after the int overflows.
    /// </summary>
    private const int Count = 256;
    private readonly Vector3[] _origins = new Vector3[Count];
    private readonly Vector3[] _directions = new Vector3[Count];
    private readonly Collider[] _results = new Collider[10];
    private readonly int[] _bruteResults = new int[10];
    private WorldMap _map = null!;
    private PhysicsWorld _world = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _map = WorldMap.Build();
        _world = _map.Physics;
        var seed = 777u;
        // The arithmetic wraps at 32 bits; dropping the low 8 leaves 24, and dividing by 2^24
        // gives a value from 0 up to but not including 1.
        float Next() { seed = seed * 1664525u + 1013904223u; return (seed >> 8) / 16777216f; }
        for (var i = 0; i < Count; i++)
        {
            _origins[i] = new Vector3((Next() * 2 - 1) * 28, 1.6f, (Next() * 2 - 1) * 28);
            var angle = Next() * MathF.Tau;
            // A drop of 0.02 per metre takes a ray from 1.6 to about 1.0 after 30 m, so it stays
            // above the floor at 0.
            _directions[i] = new Vector3(MathF.Sin(angle), -0.02f, MathF.Cos(angle));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _map.Dispose();

    [Benchmark(Baseline = true, Description = "ray: brute force over box bounds")]
    [BenchmarkCategory("Ray")]
    public float RayBruteForce()
    {
        var i = _next++ & (Count - 1);
        var o = _origins[i];
        var d = _directions[i];
        // Both the ray's reach and the answer for a miss, as in Raycast.
        var best = 30f;
        foreach (var (min, max) in _map.Boxes)
        {
            if (Slab(o, d, min, max, out var t) && t < best) best = t;
        }
        return best;
    }

    [Benchmark(Description = "ray: Physics.Raycast")]
    [BenchmarkCategory("Ray")]
    public float Raycast()
    {
        var i = _next++ & (Count - 1);
        return _world.Raycast(_origins[i], _directions[i], out var hit, 30f, -1, QueryTriggerInteraction.Ignore) ? hit.Distance : 30f;
    }

    [Benchmark(Baseline = true, Description = "overlap: brute force sphere vs box bounds, 10 slots")]
    [BenchmarkCategory("Overlap")]
    public int OverlapBruteForce()
    {
        var c = _origins[_next++ & (Count - 1)];
        var count = 0;
        var boxes = _map.Boxes;
        for (var b = 0; b < boxes.Length && count < _bruteResults.Length; b++)
        {
            var closest = Vector3.Clamp(c, boxes[b].Min, boxes[b].Max);
            // Compares squared distances: 100 is the 10 m radius squared.
            if (Vector3.DistanceSquared(closest, c) <= 100f) _bruteResults[count++] = b;
        }
        return count;
    }

    [Benchmark(Description = "overlap: Physics.OverlapSphereNonAlloc, 10 slots")]
    [BenchmarkCategory("Overlap")]
    public int Overlap() => _world.OverlapSphereNonAlloc(_origins[_next++ & (Count - 1)], 10f, _results, -1, QueryTriggerInteraction.UseGlobal);

    /// <summary>
    /// Finds where the ray enters and leaves the box's extent on each axis. On X, a ray from 0 with
    /// direction 1 meets a box from 2 to 4 between t = 2 and t = 4. It hits if the latest entry
    /// comes no later than the earliest exit and that exit is not behind the origin.
    /// </summary>
    private static bool Slab(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        var inv = Vector3.One / d;
        var t0 = (min - o) * inv;
        var t1 = (max - o) * inv;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        var enter = MathF.Max(MathF.Max(near.X, near.Y), near.Z);
        var exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        t = enter;
        return exit >= MathF.Max(enter, 0f);
    }
}
