using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Blackout.Engine.Physics;

// The step: the whole world once per fixed step, or one body alone for a prediction replay.
public sealed partial class PhysicsWorld
{
    /// <summary>Runs one physics step of <paramref name="dt"/> seconds (the fixed-step system calls this).</summary>
    public void Step(float dt)
    {
        if (dt <= 0 || _disposed) return;
        SyncTransforms();
        for (var i = 0; i < _bodies.Count; i++) PrepareBody(_bodies[i], dt);
        _world.SubstepCount = Math.Max(1, (int)MathF.Ceiling(dt / MaxSubstep - 1e-3f));
        _world.Step(dt, multiThread: false);
        for (var i = 0; i < _bodies.Count; i++) ReadBack(_bodies[i]);
        StepCount++;
        UpdateTriggers();
    }

    /// <summary>
    /// Advances one body by <paramref name="dt"/> seconds without stepping the rest of the world, as a
    /// prediction replay does. The body's velocity gains gravity and its pending forces; it then moves
    /// by sweeping its colliders against every other collider (static or not, all treated as fixed
    /// obstacles, triggers and ignored layers skipped), stopping at a hit and sliding the rest of the
    /// motion along the surface, up to four times; the velocity loses its part into each surface hit.
    /// Overlaps left over are pushed out. Rotation follows the angular velocity. Other bodies, trigger
    /// contacts and the step count are untouched.
    /// </summary>
    public void StepBody(Rigidbody body, float dt)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (dt <= 0 || body.World != this || body.Body is not { } jb) return;
        SyncBody(body);

        var v = jb.Velocity.ToNumerics();
        if (!body.IsKinematic)
        {
            if (body.UseGravity) v += Gravity * dt;
            v += body.PendingAcceleration * dt;
        }
        body.PendingAcceleration = Vector3.Zero;
        v = FreezeLinear(v, body.Constraints);

        var pos = body.PendingPosition ?? jb.Position.ToNumerics();
        var rot = body.PendingRotation ?? jb.Orientation.ToNumerics();
        body.PendingPosition = null;
        body.PendingRotation = null;

        pos = Depenetrate(body, pos, rot);
        var displacement = v * dt;
        for (var iteration = 0; iteration < 4 && displacement.LengthSquared() > 1e-12f; iteration++)
        {
            if (!SweepBody(body, pos, rot, displacement, out var fraction, out var normal))
            {
                pos += displacement;
                break;
            }
            var length = displacement.Length();
            var moved = displacement / length * MathF.Max(0f, fraction * length - Skin);
            pos += moved;
            // What is left slides along the surface; the part given up to the skin gap is not lost.
            var rest = displacement - moved;
            displacement = rest - normal * Vector3.Dot(rest, normal);
            var into = Vector3.Dot(v, normal);
            if (into < 0) v -= normal * into;
        }
        pos = Depenetrate(body, pos, rot);

        var w = FreezeAngular(jb.AngularVelocity.ToNumerics(), body.Constraints);
        if (w.LengthSquared() > 0)
        {
            var spin = new Quaternion(w * (0.5f * dt), 0f) * rot;
            rot = Quaternion.Normalize(new Quaternion(rot.X + spin.X, rot.Y + spin.Y, rot.Z + spin.Z, rot.W + spin.W));
        }

        jb.Position = pos.ToJ();
        jb.Orientation = rot.ToJ();
        jb.Velocity = v.ToJ();
        WriteTransform(body, pos, rot);
    }

    private void PrepareBody(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        if (rb.IsKinematic)
        {
            // A kinematic move is a velocity for one step so that it pushes what is in the way.
            body.Velocity = rb.PendingPosition is { } target ? ((target - body.Position.ToNumerics()) / dt).ToJ() : JVector.Zero;
            if (rb.PendingRotation is { } r) body.Orientation = r.ToJ();
            rb.PendingRotation = null;
            rb.PendingAcceleration = Vector3.Zero;
            return;
        }
        if (rb.PendingPosition is { } p) body.Position = p.ToJ();
        if (rb.PendingRotation is { } q) body.Orientation = q.ToJ();
        rb.PendingPosition = null;
        rb.PendingRotation = null;
        var v = body.Velocity.ToNumerics() + (rb.UseGravity ? Gravity + rb.PendingAcceleration : rb.PendingAcceleration) * dt;
        rb.PendingAcceleration = Vector3.Zero;
        body.Velocity = FreezeLinear(v, rb.Constraints).ToJ();
        body.AngularVelocity = FreezeAngular(body.AngularVelocity.ToNumerics(), rb.Constraints).ToJ();
    }

    private static void ReadBack(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.IsKinematic && rb.PendingPosition is { } target)
        {
            body.Position = target.ToJ();
            body.Velocity = JVector.Zero;
            rb.PendingPosition = null;
        }
        WriteTransform(rb, body.Position.ToNumerics(), body.Orientation.ToNumerics());
    }

    private static void WriteTransform(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var t = rb.Transform;
        t.SetPositionAndRotation(position, rotation);
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
    }

    private static Vector3 FreezeLinear(Vector3 v, RigidbodyConstraints k) => new(
        (k & RigidbodyConstraints.FreezePositionX) != 0 ? 0 : v.X,
        (k & RigidbodyConstraints.FreezePositionY) != 0 ? 0 : v.Y,
        (k & RigidbodyConstraints.FreezePositionZ) != 0 ? 0 : v.Z);

    private static Vector3 FreezeAngular(Vector3 w, RigidbodyConstraints k) => new(
        (k & RigidbodyConstraints.FreezeRotationX) != 0 ? 0 : w.X,
        (k & RigidbodyConstraints.FreezeRotationY) != 0 ? 0 : w.Y,
        (k & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0 : w.Z);

    private bool SweepBody(Rigidbody rb, Vector3 pos, Quaternion rot, Vector3 displacement, out float fraction, out Vector3 normal)
    {
        fraction = 1f;
        normal = Vector3.Zero;
        var found = false;
        var p = pos.ToJ();
        var q = rot.ToJ();
        var d = displacement.ToJ();
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger || c.Shape is not { } shape) continue;
            _queryIgnore = rb.Body;
            _queryLayer = c.GameObject.Layer;
            if (!_world.DynamicTree.SweepCast(in shape, in q, in p, in d, 1f, _bodySweepPre, null, out var proxy, out _, out _, out var n, out var lambda)) continue;
            if (lambda >= fraction && found) continue;
            var hitNormal = n.ToNumerics();
            if (hitNormal.LengthSquared() < 1e-12f && proxy is ColliderShape other)
                hitNormal = SeparationNormal(shape, pos, rot, other, out _);
            if (hitNormal.LengthSquared() < 1e-12f) hitNormal = -Vector3.Normalize(displacement);
            hitNormal = Vector3.Normalize(hitNormal);
            if (Vector3.Dot(hitNormal, displacement) > 0) hitNormal = -hitNormal;
            fraction = MathF.Max(0f, lambda);
            normal = hitNormal;
            found = true;
        }
        _queryIgnore = null;
        return found;
    }

    /// <summary>Pushes the body's colliders out of whatever they overlap, leaving a small gap.</summary>
    private Vector3 Depenetrate(Rigidbody rb, Vector3 pos, Quaternion rot)
    {
        for (var pass = 0; pass < 4; pass++)
        {
            var moved = false;
            foreach (var c in rb.Colliders)
            {
                if (c.IsTrigger || c.Shape is not { } shape) continue;
                var p = pos.ToJ();
                var q = rot.ToJ();
                shape.CalculateBoundingBox(in q, in p, out var box);
                var margin = new JVector(2 * Skin);
                box = new JBoundingBox(box.Min - margin, box.Max + margin);
                _candidates.Clear();
                var sink = new ProxySink(_candidates);
                _world.DynamicTree.Query(ref sink, in box);
                _queryIgnore = rb.Body;
                _queryLayer = c.GameObject.Layer;
                for (var i = 0; i < _candidates.Count; i++)
                {
                    if (_candidates[i] is not ColliderShape other || !AcceptObstacle(other)) continue;
                    var n = SeparationNormal(shape, pos, rot, other, out var penetration);
                    if (n.LengthSquared() < 1e-12f || penetration < -Skin) continue;
                    pos += n * (penetration + Skin);
                    moved = true;
                }
            }
            _candidates.Clear();
            _queryIgnore = null;
            if (!moved) break;
        }
        return pos;
    }

    /// <summary>Direction that moves <paramref name="shape"/> (at the given pose) away from <paramref name="other"/>, and the signed penetration.</summary>
    private static Vector3 SeparationNormal(ColliderShape shape, Vector3 pos, Quaternion rot, ColliderShape other, out float penetration)
    {
        var pa = pos.ToJ();
        var qa = rot.ToJ();
        var ob = other.RigidBody;
        var pb = ob.Position;
        var qb = ob.Orientation;
        if (!NarrowPhase.Collision(in shape, in other, in qa, in qb, in pa, in pb, out _, out _, out var normal, out penetration))
        {
            penetration = float.NegativeInfinity;
            return Vector3.Zero;
        }
        // Jitter's normal pushes the second shape along it, so the first moves against it.
        return -normal.ToNumerics();
    }
}
