using System.Numerics;
using Blackout.Engine.Physics;
using Blackout.Engine.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Blackout.Engine.Navigation;

/// <summary>Bakes a <see cref="GridNavMesh"/> from static colliders.</summary>
public static class NavMeshBuilder
{
    /// <summary>Bakes the static, solid colliders of a scene's objects (those in the physics world now).</summary>
    public static GridNavMesh Bake(Scene scene, NavMeshBuildSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var colliders = new List<Collider>();
        foreach (var root in scene.RootObjects) colliders.AddRange(root.GetComponentsInChildren<Collider>());
        return Bake(colliders, settings);
    }

    /// <summary>
    /// Bakes the given colliders; triggers, colliders of bodies and colliders not in the physics world
    /// are skipped. Each cell's column is cast through every collider above it, from above for the
    /// shape's top and from below for its bottom; the tops with room for the agent above them are the
    /// cell's walkable surfaces. Surfaces closer than the agent's radius to a wall or a drop are removed.
    /// </summary>
    /// <remarks>
    /// The surfaces found are kept for the process by the exact shapes, placements and settings they
    /// came from, so each peer of a match (and each later match on that map) skips the casting.
    /// </remarks>
    public static GridNavMesh Bake(IEnumerable<Collider> colliders, NavMeshBuildSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        settings ??= new NavMeshBuildSettings();
        if (!(settings.CellSize > 0)) throw new ArgumentOutOfRangeException(nameof(settings), "Cell size must be positive.");

        var solids = colliders
            .Where(c => c.IsInWorld && !c.IsTrigger && c.AttachedRigidbody is null && (settings.LayerMask & (1 << (c.GameObject.Layer & 31))) != 0)
            .Distinct()
            .ToList();

        var bake = Key(solids, settings) is { } key
            ? BuildCache.GetOrAdd(key, () => Surfaces(solids, settings))
            : Surfaces(solids, settings);
        return new GridNavMesh(settings, bake.Item1, bake.Item2, bake.Item3, bake.Item4);
    }

    // Origin, width, depth and each cell's walkable heights; framework types only, so peers can share it.
    private static Tuple<Vector3, int, int, float[]?[]> Surfaces(List<Collider> solids, NavMeshBuildSettings settings)
    {
        Vector3 min, max;
        if (settings.Bounds is { } b)
        {
            (min, max) = (Vector3.Min(b.Min, b.Max), Vector3.Max(b.Min, b.Max));
        }
        else if (solids.Count == 0)
        {
            (min, max) = (Vector3.Zero, Vector3.Zero);
        }
        else
        {
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            foreach (var c in solids)
            {
                var box = c.Shape!.WorldBoundingBox;
                min = Vector3.Min(min, box.Min.ToNumerics());
                max = Vector3.Max(max, box.Max.ToNumerics());
            }
        }

        var cell = settings.CellSize;
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cell));
        var origin = new Vector3(min.X, 0, min.Z);
        var columns = new List<(float Bottom, float Top, float Up)>?[width * depth];

        foreach (var c in solids)
        {
            var shape = c.Shape!;
            var box = shape.WorldBoundingBox;
            var x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - origin.X) / cell));
            var x1 = Math.Min(width - 1, (int)MathF.Floor((box.Max.X - origin.X) / cell));
            var z0 = Math.Max(0, (int)MathF.Floor((box.Min.Z - origin.Z) / cell));
            var z1 = Math.Min(depth - 1, (int)MathF.Floor((box.Max.Z - origin.Z) / cell));
            var above = box.Max.Y + 1f;
            var below = box.Min.Y - 1f;
            var span = above - below;
            var aligned = IsAxisAlignedBox(shape);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var px = origin.X + (x + 0.5f) * cell;
                    var pz = origin.Z + (z + 0.5f) * cell;
                    (float Bottom, float Top, float Up) solid;
                    if (aligned)
                    {
                        // Its bounding box is the box itself: a vertical cast hits its top and bottom faces wherever it enters.
                        if (px < box.Min.X || px > box.Max.X || pz < box.Min.Z || pz > box.Max.Z) continue;
                        solid = (box.Min.Y, box.Max.Y, 1f);
                    }
                    else
                    {
                        var down = new JVector(0, -span, 0);
                        var up = new JVector(0, span, 0);
                        if (!shape.RayCast(new JVector(px, above, pz), down, out var topNormal, out var topLambda)) continue;
                        if (!shape.RayCast(new JVector(px, below, pz), up, out _, out var bottomLambda)) continue;
                        solid = (below + bottomLambda * span, above - topLambda * span, topNormal.Y);
                    }
                    (columns[z * width + x] ??= []).Add(solid);
                }
            }
        }

        var minUp = MathF.Cos(settings.MaxSlope * MathF.PI / 180f) - 1e-4f;
        var surfaces = new List<float>?[width * depth];
        for (var i = 0; i < columns.Length; i++)
        {
            if (columns[i] is not { } solidsInColumn) continue;
            solidsInColumn.Sort(static (a, b) => a.Bottom.CompareTo(b.Bottom));
            // Merge touching solids; a surface is the top of a merged stack with head room above it.
            var k = 0;
            while (k < solidsInColumn.Count)
            {
                var (_, top, upward) = solidsInColumn[k];
                var j = k + 1;
                while (j < solidsInColumn.Count && solidsInColumn[j].Bottom <= top + 0.01f)
                {
                    if (solidsInColumn[j].Top >= top) (top, upward) = (solidsInColumn[j].Top, solidsInColumn[j].Up);
                    j++;
                }
                var ceiling = j < solidsInColumn.Count ? solidsInColumn[j].Bottom : float.PositiveInfinity;
                if (ceiling - top >= settings.AgentHeight && upward >= minUp) (surfaces[i] ??= []).Add(top);
                k = j;
            }
        }

        return Tuple.Create(origin, width, depth, Array.ConvertAll(surfaces, static s => s?.ToArray()));
    }

    // Map geometry is boxes turned by quarter turns at most; their bounding box is then exactly as
    // large as they are, and any other turn makes it larger.
    private static bool IsAxisAlignedBox(ColliderShape shape)
    {
        if (shape.OriginalShape is not BoxShape box) return false;
        var bounds = shape.WorldBoundingBox;
        var size = bounds.Max - bounds.Min;
        var volume = (double)box.Size.X * box.Size.Y * box.Size.Z;
        return volume > 0 && Math.Abs((double)size.X * size.Y * size.Z - volume) <= 1e-5 * volume;
    }

    // A key of everything the casts read: each solid's shape, its place in its static body, the
    // body's pose, and the settings. Null for a shape it cannot describe, which is then baked every time.
    private static string? Key(List<Collider> solids, NavMeshBuildSettings settings)
    {
        using var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes))
        {
            w.Write(settings.CellSize);
            w.Write(settings.AgentRadius);
            w.Write(settings.AgentHeight);
            w.Write(settings.MaxStepHeight);
            w.Write(settings.MaxSlope);
            w.Write(settings.LayerMask);
            w.Write(settings.Bounds is not null);
            if (settings.Bounds is var (bMin, bMax)) Write(w, bMin.ToJ(), bMax.ToJ());
            foreach (var c in solids)
            {
                if (c.Shape is not { } shape || c.StaticBody is not { } body) return null;
                switch (shape.OriginalShape)
                {
                    case BoxShape box: w.Write(1); Write(w, box.Size); break;
                    case SphereShape sphere: w.Write(2); w.Write(sphere.Radius); break;
                    case CapsuleShape capsule: w.Write(3); w.Write(capsule.Radius); w.Write(capsule.Length); break;
                    default: return null;
                }
                var m = shape.Transformation;
                Write(w, shape.Translation, body.Position, new JVector(m.M11, m.M12, m.M13), new JVector(m.M21, m.M22, m.M23), new JVector(m.M31, m.M32, m.M33));
                var q = body.Orientation;
                w.Write(q.X);
                w.Write(q.Y);
                w.Write(q.Z);
                w.Write(q.W);
            }
        }
        // The bytes themselves, not a digest: exact, and the first hash would load the crypto library.
        return "navmesh:" + Convert.ToBase64String(bytes.ToArray());
    }

    private static void Write(BinaryWriter w, params ReadOnlySpan<JVector> vectors)
    {
        foreach (var v in vectors)
        {
            w.Write(v.X);
            w.Write(v.Y);
            w.Write(v.Z);
        }
    }
}
