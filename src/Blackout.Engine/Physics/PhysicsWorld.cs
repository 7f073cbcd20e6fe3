using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Blackout.Engine.Physics;

/// <summary>
/// The runtime's physics world, on a Jitter2 world. It steps once per fixed step (once per network
/// tick) after FixedUpdate. A step runs in this order: static colliders and teleported bodies follow
/// their transforms; pending forces and moves are applied; Jitter steps (single-threaded, sub-stepped
/// to at most 1/60 s); poses are written back into the transforms; trigger contacts are recomputed and
/// their exits, then entries, are sent to the behaviours of both objects.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private const float MaxSubstep = 1f / 60f;
    private const float Skin = 0.005f;

    private readonly EngineRuntime _runtime;
    private readonly World _world;
    private readonly Action _fixedStep;
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly uint[] _layerCollisions = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<TriggerContact> _entered = [];
    private readonly List<TriggerContact> _exited = [];
    private readonly List<long> _scratchKeys = [];
    private readonly List<Behaviour> _receivers = [];
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly DynamicTree.SweepCastFilterPre _bodySweepPre;
    private Dictionary<long, TriggerContact> _contacts = [];
    private Dictionary<long, TriggerContact> _nextContacts = [];
    private int _nextColliderId;
    private int _queryMask;
    private bool _queryTriggers;
    private int _queryLayer;
    private RigidBody? _queryIgnore;
    private bool _disposed;

    private PhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
        _world = new World { AllowDeactivation = false, BroadPhaseFilter = new CollisionFilter(this) };
        _rayPre = p => p is ColliderShape s && AcceptQuery(s);
        _rayPost = static r => r.Lambda > 0 || r.Normal.LengthSquared() > 0;
        _sweepPre = p => p is ColliderShape s && AcceptQuery(s);
        _sweepPost = static r => r.Lambda > 0;
        _bodySweepPre = p => p is ColliderShape s && AcceptObstacle(s);
        _fixedStep = () => Step(_runtime.FixedDeltaTime);
        runtime.AddFixedStepSystem(_fixedStep);
    }

    /// <summary>The current runtime's world.</summary>
    public static PhysicsWorld Current => For(EngineRuntime.Current);

    /// <summary>A runtime's world, created on first use.</summary>
    public static PhysicsWorld For(EngineRuntime runtime) => runtime.GetSystem(static r => new PhysicsWorld(r));

    /// <summary>Gravity acceleration in m/s².</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Colliders currently in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerCollisions[layer1] &= ~(1u << layer2);
            _layerCollisions[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollisions[layer1] |= 1u << layer2;
            _layerCollisions[layer2] |= 1u << layer1;
        }
    }

    /// <summary>True when the two layers pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return !LayersCollide(layer1, layer2);
    }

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

    /// <summary>Moves static colliders and teleported bodies to their transforms now, instead of at the next step.</summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.StaticBody is not { } sb || c.Shape is not { } shape) continue;
            var t = c.Transform;
            var scale = t.LossyScale;
            if (scale != c.SyncedScale)
            {
                RebuildCollider(c);
                continue;
            }
            var p = t.Position;
            var q = t.Rotation;
            if (p == c.SyncedPosition && q == c.SyncedRotation) continue;
            sb.Position = p.ToJ();
            sb.Orientation = q.ToJ();
            _world.DynamicTree.Update(shape);
            c.SyncedPosition = p;
            c.SyncedRotation = q;
        }
        for (var i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i]);
    }

    /// <summary>The nearest hit along a ray, skipping colliders that contain the origin.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        var length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0)) return false;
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
        return Raycast(start, d / length, out hit, length, layerMask, triggers);
    }

    /// <summary>Writes the colliders overlapping a sphere into <paramref name="results"/> (at most its length) and returns how many. Allocates nothing.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || radius < 0) return 0;
        BeginQuery(layerMask, triggers);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        var c = center.ToJ();
        var r = new JVector(radius);
        var box = new JBoundingBox(c - r, c + r);
        _world.DynamicTree.Query(ref sink, in box);

        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        var count = 0;
        for (var i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (_candidates[i] is not ColliderShape shape || !AcceptQuery(shape)) continue;
            var body = shape.RigidBody;
            var bo = body.Orientation;
            var bp = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in bo, in c, in bp)) results[count++] = shape.Owner;
        }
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
        var halfLength = axis.Length() * 0.5f;
        var orientation = halfLength > 1e-6f ? FromTo(Vector3.UnitY, axis / (2 * halfLength)).ToJ() : JQuaternion.Identity;
        var center = ((point1 + point2) * 0.5f).ToJ();
        BeginQuery(layerMask, triggers);
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.SweepCastCapsule(radius, halfLength, in orientation, in center, in dir, max, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        return MakeSweepHit(proxy, pointB, normal, lambda, dir.ToNumerics(), out hit);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime.RemoveFixedStepSystem(_fixedStep);
        foreach (var c in _colliders)
        {
            c.Shape = null;
            c.StaticBody = null;
            c.AttachedRigidbody = null;
            c.World = null;
        }
        foreach (var b in _bodies)
        {
            b.Body = null;
            b.World = null;
            b.Colliders.Clear();
        }
        _colliders.Clear();
        _bodies.Clear();
        _contacts.Clear();
        _world.Dispose();
    }

    internal bool LayersCollide(int layer1, int layer2) => (_layerCollisions[layer1 & 31] & (1u << (layer2 & 31))) != 0;

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.World == this) return;
        c.World = this;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        _colliders.Add(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        EndContactsOf(c);
        Detach(c);
        _colliders.Remove(c);
        c.World = null;
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.World != this || c.Shape is null) return;
        Detach(c);
        Attach(c);
    }

    // A contact takes the lesser friction of its two bodies, so a frictionless collider (the players'
    // capsule, whose velocity is set every tick) slides over any floor, as the single-body step of a
    // prediction replay does; the library's own rule would let the floor's friction win.
    private static void UseLesserFriction(Arbiter arbiter)
    {
        ref var contact = ref arbiter.Handle.Data;
        contact.Friction = MathF.Min(arbiter.Body1.Friction, arbiter.Body2.Friction);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.Body is not null) return;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.Velocity = rb.StoredVelocity.ToJ();
        body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        // Gravity is added with the pending forces before each step: Jitter's own is a step late.
        body.AffectedByGravity = false;
        body.BeginCollide += UseLesserFriction;
        rb.Body = body;
        rb.World = this;
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
        _bodies.Add(rb);
        RefreshMotion(rb);

        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.World != this || c.Shape is null || c.AttachedRigidbody == rb || FindBody(c) != rb) continue;
            Detach(c);
            Attach(c);
        }
        RefreshMass(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is not { } body) return;
        var colliders = rb.Colliders.ToArray();
        foreach (var c in colliders)
        {
            c.Shape = null;
            c.AttachedRigidbody = null;
        }
        rb.Colliders.Clear();
        _world.Remove(body);
        rb.Body = null;
        rb.World = null;
        _bodies.Remove(rb);
        // Colliders that stay active fall back to a parent body or become static.
        foreach (var c in colliders)
            if (c.World == this && c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Attach(c);
    }

    internal void RefreshMotion(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        var allowed = MotionAxes.All;
        var k = rb.Constraints;
        if ((k & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((k & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((k & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((k & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((k & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        body.AllowedMotion = allowed;
    }

    internal void RefreshMass(Rigidbody rb)
    {
        if (rb.Body is not { } body || rb.IsKinematic) return;
        if (body.Shapes.Count == 0) body.SetMassInertia(JSymmetricMatrix.Identity, rb.Mass);
        else body.SetMassInertia(rb.Mass);
    }

    private void Attach(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var inner = c.CreateShape(scale);
        var rb = FindBody(c);
        ColliderShape shape;
        if (rb is null)
        {
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            body.Friction = c.Friction;
            body.Tag = c;
            shape = new ColliderShape(c, inner, (c.Center * scale).ToJ(), JMatrix.CreateFromQuaternion(c.AxisRotation.ToJ()));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.StaticBody = body;
            c.AttachedRigidbody = null;
        }
        else
        {
            var body = rb.Body!;
            var bodyRotation = body.Orientation.ToNumerics();
            var inverse = Quaternion.Inverse(bodyRotation);
            var offset = Vector3.Transform(t.TransformPoint(c.Center) - body.Position.ToNumerics(), inverse);
            var relative = Quaternion.Normalize(inverse * t.Rotation * c.AxisRotation);
            shape = new ColliderShape(c, inner, offset.ToJ(), JMatrix.CreateFromQuaternion(relative.ToJ()));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (rb.Colliders.Count == 0) body.Friction = c.Friction;
            rb.Colliders.Add(c);
            c.AttachedRigidbody = rb;
            RefreshMass(rb);
        }
        c.Shape = shape;
        c.SyncedPosition = t.Position;
        c.SyncedRotation = t.Rotation;
        c.SyncedScale = scale;
    }

    private void Detach(Collider c)
    {
        if (c.Shape is not { } shape) return;
        if (c.StaticBody is { } sb)
        {
            _world.Remove(sb);
            c.StaticBody = null;
        }
        else if (c.AttachedRigidbody is { Body: { } body } rb)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            RefreshMass(rb);
        }
        c.Shape = null;
        c.AttachedRigidbody = null;
    }

    private Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.World == this && rb.Body is not null) return rb;
        }
        return null;
    }

    private void SyncBody(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        var t = rb.Transform;
        var p = t.Position;
        var q = t.Rotation;
        if (p == rb.SyncedPosition && q == rb.SyncedRotation) return;
        body.Position = p.ToJ();
        body.Orientation = q.ToJ();
        rb.SyncedPosition = p;
        rb.SyncedRotation = q;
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

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    private bool AcceptQuery(ColliderShape s)
        => (_queryMask & (1 << (s.Owner.GameObject.Layer & 31))) != 0 && (_queryTriggers || !s.Owner.IsTrigger);

    private bool AcceptObstacle(ColliderShape s)
        => s.RigidBody != _queryIgnore && !s.Owner.IsTrigger && LayersCollide(_queryLayer, s.Owner.GameObject.Layer);

    private static bool MakeSweepHit(IDynamicTreeProxy? proxy, JVector pointB, JVector normal, float lambda, Vector3 dir, out RaycastHit hit)
    {
        hit = default;
        if (proxy is not ColliderShape shape) return false;
        var n = normal.ToNumerics();
        if (Vector3.Dot(n, dir) > 0) n = -n;
        hit = new RaycastHit { Point = pointB.ToNumerics(), Normal = n, Distance = lambda, Collider = shape.Owner };
        return true;
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private void UpdateTriggers()
    {
        _nextContacts.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsTrigger || c.Shape is not { } shape) continue;
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            var box = shape.WorldBoundingBox;
            _world.DynamicTree.Query(ref sink, in box);
            for (var j = 0; j < _candidates.Count; j++)
            {
                if (_candidates[j] is not ColliderShape otherShape || otherShape == shape) continue;
                var o = otherShape.Owner;
                // Two triggers find each other twice; the lower id reports the pair.
                if (o.IsTrigger && o.Id < c.Id) continue;
                // Contacts need a body on at least one side, and none between parts of one body.
                if (c.AttachedRigidbody is null && o.AttachedRigidbody is null) continue;
                if (c.AttachedRigidbody is not null && c.AttachedRigidbody == o.AttachedRigidbody) continue;
                if (!LayersCollide(c.GameObject.Layer, o.GameObject.Layer)) continue;
                if (!Overlaps(shape, otherShape)) continue;
                _nextContacts[Key(c.Id, o.Id)] = new TriggerContact(c, o);
            }
        }
        _candidates.Clear();

        foreach (var (key, contact) in _nextContacts)
            if (!_contacts.ContainsKey(key)) _entered.Add(contact);
        foreach (var (key, contact) in _contacts)
            if (!_nextContacts.ContainsKey(key)) _exited.Add(contact);
        (_contacts, _nextContacts) = (_nextContacts, _contacts);

        if (_exited.Count == 0 && _entered.Count == 0) return;
        var exited = _exited.ToArray();
        var entered = _entered.ToArray();
        _exited.Clear();
        _entered.Clear();
        foreach (var contact in exited)
        {
            Notify(contact.Trigger, contact.Other, enter: false);
            Notify(contact.Other, contact.Trigger, enter: false);
        }
        foreach (var contact in entered)
        {
            // An earlier callback may have taken either collider out of the world.
            if (contact.Trigger.Shape is null || contact.Other.Shape is null) continue;
            Notify(contact.Trigger, contact.Other, enter: true);
            Notify(contact.Other, contact.Trigger, enter: true);
        }
    }

    private void EndContactsOf(Collider c)
    {
        if (_contacts.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var (key, contact) in _contacts)
            if (contact.Trigger == c || contact.Other == c) _scratchKeys.Add(key);
        if (_scratchKeys.Count == 0) return;
        var keys = _scratchKeys.ToArray();
        foreach (var key in keys)
        {
            if (!_contacts.Remove(key, out var contact)) continue;
            // Only the side still in the world hears of it.
            Notify(contact.Trigger == c ? contact.Other : contact.Trigger, c, enter: false);
        }
    }

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var qa = ba.Orientation;
        var qb = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    /// <summary>Tells the behaviours of a collider's object (and of its body's object) about a trigger contact.</summary>
    private void Notify(Collider self, Collider other, bool enter)
    {
        Dispatch(self.GameObject, other, enter);
        if (self.AttachedRigidbody is { } rb && rb.GameObject != self.GameObject) Dispatch(rb.GameObject, other, enter);
    }

    private void Dispatch(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        _receivers.Clear();
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.IsActiveAndEnabled) _receivers.Add(b);
        if (_receivers.Count == 0) return;
        var receivers = _receivers.ToArray();
        _receivers.Clear();
        foreach (var b in receivers)
        {
            try
            {
                if (enter) b.InvokeOnTriggerEnter(other);
                else b.InvokeOnTriggerExit(other);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
    }
}
