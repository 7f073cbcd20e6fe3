/*
 * Answers ray, segment, overlap and sweep queries by searching Jitter's dynamic tree and turning
 * the proxies found back into colliders. BeginQuery must run before each search, because it stores
 * the layer mask and trigger rule in fields that AcceptQuery reads. Those fields and the candidate
 * list are shared by the whole world, so one query has to finish before another starts.
 * AcceptObstacle is the counterpart for moving bodies and relies on the ignored body and layer
 * that the stepping code sets.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Blackout.Engine.Physics;

// Ray, line, overlap and sweep queries against the colliders, filtered by layer mask and trigger rule.
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest hit along a ray, skipping colliders that contain the origin.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        var length = direction.Length();
        // A direction this short cannot be normalised. The negated comparison rejects NaN as well
        // as zero and negative distances.
        if (length < 1e-12f || !(maxDistance > 0)) return false;
        // With a unit direction, lambda is a distance in world units: direction (0, 0, 10) and a
        // surface 4 units away give 4, not 0.4.
        var dir = direction / length;
        BeginQuery(layerMask, triggers);
        var tree = _world.DynamicTree;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance)) found = tree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda);
        else found = tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal.ToNumerics(), Distance = lambda, Collider = shape.Owner };
        return true;
    }

    /// <summary>The first hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask, QueryTriggerInteraction triggers)
    {
        var d = end - start;
        var length = d.Length();
        if (length < 1e-12f) { hit = default; return false; }
        // The segment's length is the distance limit, so nothing beyond the end is reported: (0,
        // 0, 0) to (3, 4, 0) casts 5 units along (0.6, 0.8, 0).
        return Raycast(start, d / length, out hit, length, layerMask, triggers);
    }

    /// <summary>Writes the colliders overlapping a sphere into <paramref name="results"/> (at most its length) and returns how many. Allocates nothing.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || radius < 0) return 0;
        BeginQuery(layerMask, triggers);
        _candidates.Clear();
        // Broad pass: collects whatever meets the sphere's bounding box, into a list reused
        // between calls. It can include shapes near a box corner that the sphere misses, which the
        // exact test below drops.
        var sink = new ProxySink(_candidates);
        var c = center.ToJ();
        var r = new JVector(radius);
        var box = new JBoundingBox(c - r, c + r);
        _world.DynamicTree.Query(ref sink, in box);

        // A radius of zero is tested as a tiny sphere, so the call works as a point query.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        var count = 0;
        // Stops once the array is full. Results come in tree order, not by distance, so a short
        // array need not hold the nearest colliders.
        for (var i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            // The cheap mask and trigger check comes before the exact overlap test.
            if (_candidates[i] is not ColliderShape shape || !AcceptQuery(shape)) continue;
            var body = shape.RigidBody;
            var bo = body.Orientation;
            var bp = body.Position;
            // The shape already contains the collider's offset within its body, so the body's pose
            // is passed, not the collider's.
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in bo, in c, in bp)) results[count++] = shape.Owner;
        }
        // Emptied so that the list does not hold on to shapes between queries.
        _candidates.Clear();
        return count;
    }

    /// <summary>Sweeps a sphere along a direction; colliders it already overlaps at the start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        var length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0)) return false;
        var dir = (direction / length).ToJ();
        var o = origin.ToJ();
        BeginQuery(layerMask, triggers);
        // The sweep takes a finite limit, so infinity becomes the largest float.
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.SweepCastSphere(radius, in o, in dir, max, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        return MakeSweepHit(proxy, pointB, normal, lambda, dir.ToNumerics(), out hit);
    }

    /// <summary>Sweeps a capsule (the centres of its two caps and its radius) along a direction.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        var length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0)) return false;
        var dir = (direction / length).ToJ();
        var axis = point2 - point1;
        // The capsule is described by its middle, a half length and a turn from the Y axis. Caps
        // at (0, 0, 0) and (0, 2, 0) give half length 1, centre (0, 1, 0) and no rotation.
        var halfLength = axis.Length() * 0.5f;
        // Caps that coincide have no axis to normalise; the capsule is then a sphere and needs no
        // rotation.
        var orientation = halfLength > 1e-6f ? FromTo(Vector3.UnitY, axis / (2 * halfLength)).ToJ() : JQuaternion.Identity;
        var center = ((point1 + point2) * 0.5f).ToJ();
        BeginQuery(layerMask, triggers);
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.SweepCastCapsule(radius, halfLength, in orientation, in center, in dir, max, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        return MakeSweepHit(proxy, pointB, normal, lambda, dir.ToNumerics(), out hit);
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        _queryMask = layerMask;
        // UseGlobal, like any value not listed, falls through to the world's setting.
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    /// <summary>
    /// Tests the bit of the collider's layer: layer 2 is bit value 4, which DefaultRaycastLayers
    /// leaves out and AllLayers includes.
    /// </summary>
    private bool AcceptQuery(ColliderShape s)
        => (_queryMask & (1 << (s.Owner.GameObject.Layer & 31))) != 0 && (_queryTriggers || !s.Owner.IsTrigger);

    /// <summary>
    /// Uses the layer collision table instead of a query mask, and skips shapes on the moving body
    /// itself, which would otherwise block their own sweep.
    /// </summary>
    private bool AcceptObstacle(ColliderShape s)
        => s.RigidBody != _queryIgnore && !s.Owner.IsTrigger && LayersCollide(_queryLayer, s.Owner.GameObject.Layer);

    private static bool MakeSweepHit(IDynamicTreeProxy? proxy, JVector pointB, JVector normal, float lambda, Vector3 dir, out RaycastHit hit)
    {
        hit = default;
        if (proxy is not ColliderShape shape) return false;
        var n = normal.ToNumerics();
        // Makes the normal face against the motion: sweeping along (0, -1, 0), a normal of (0, -1,
        // 0) becomes (0, 1, 0).
        if (Vector3.Dot(n, dir) > 0) n = -n;
        hit = new RaycastHit { Point = pointB.ToNumerics(), Normal = n, Distance = lambda, Collider = shape.Owner };
        return true;
    }

    /// <summary>
    /// Both vectors must have unit length, so that their dot product is the cosine of the angle.
    /// UnitY to UnitX gives dot 0 and axis -Z, a 90° turn.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var dot = Vector3.Dot(from, to);
        // For nearly parallel or opposite vectors the cross product is close to zero and gives no
        // usable axis, so both cases are handled first.
        if (dot > 0.999999f) return Quaternion.Identity;
        // A half turn about X is right only when the start vector is perpendicular to X, as the
        // UnitY passed by CapsuleCast is.
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
