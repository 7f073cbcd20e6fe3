/*
 * Builds the scene the world benchmarks measure in and owns the engine runtime behind it. Build
 * draws sizes and places from a fixed seed, so the same count gives the same layout, and records
 * each box's bounds beside its collider. Dispose ends the runtime, so it comes after the last
 * query.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Physics;

namespace Blackout.Benchmarks.World;

/// <summary>A 60 x 60 m map: a floor and a few hundred static boxes (crates, pillars, wall pieces) at seeded places.</summary>
internal sealed class WorldMap : IDisposable
{
    public const float Half = 30f;

    private WorldMap(EngineRuntime runtime, List<(Vector3 Min, Vector3 Max)> boxes)
    {
        Runtime = runtime;
        Boxes = boxes.ToArray();
    }

    public EngineRuntime Runtime { get; }

    /// <summary>World bounds of every box but the floor, for the brute-force baselines.</summary>
    public (Vector3 Min, Vector3 Max)[] Boxes { get; }

    public PhysicsWorld Physics => PhysicsWorld.For(Runtime);

    public static WorldMap Build(int boxCount = 300)
    {
        var runtime = EngineRuntime.Create();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(2 * Half, 1, 2 * Half));

        var boxes = new List<(Vector3, Vector3)>();
        var seed = 12345u;
        float Next() { seed = seed * 1664525u + 1013904223u; return (seed >> 8) / 16777216f; }
        for (var i = 0; i < boxCount; i++)
        {
            // From 0.5 to 3.5 m wide and deep, 0.5 to 3 m tall. The order of the draws is part of
            // the layout: an extra one shifts the boxes after it.
            var size = new Vector3(0.5f + 3 * Next(), 0.5f + 2.5f * Next(), 0.5f + 3 * Next());
            // Centres stay within 27 m of the middle on each axis; with at most 1.75 m of half
            // width, boxes end by 28.75, inside the floor's 30.
            var center = new Vector3((Next() * 2 - 1) * (Half - 3), size.Y / 2, (Next() * 2 - 1) * (Half - 3));
            var go = new GameObject("Box" + i);
            go.Transform.Position = center;
            go.AddComponent<BoxCollider>(b => b.Size = size);
            // The boxes are not rotated, so these corners are their world bounds.
            boxes.Add((center - size / 2, center + size / 2));
        }
        return new WorldMap(runtime, boxes);
    }

    public void Dispose() => Runtime.Dispose();
}
