/*
 * Puts colliders and rigidbodies into the Jitter world, takes them out again and copies transform
 * changes across. Attach gives a collider either its own static Jitter body or a shape on the
 * nearest registered Rigidbody up the hierarchy, and Detach undoes that; adding, rebuilding and
 * removing a collider go through this pair. World marks registration, while Shape marks presence
 * in Jitter, so a collider can be registered without a shape. The Synced fields hold the pose last
 * exchanged with Jitter, which lets SyncTransforms touch only what has moved since.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Blackout.Engine.Physics;

// Colliders and bodies joining, leaving and changing, and keeping the Jitter bodies in step with their transforms.
public sealed partial class PhysicsWorld
{
    /// <summary>Moves static colliders and teleported bodies to their transforms now, instead of at the next step.</summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Colliders on a Rigidbody have no static body of their own; they are carried by that
            // body and skipped here.
            if (c.StaticBody is not { } sb || c.Shape is not { } shape) continue;
            var t = c.Transform;
            var scale = t.LossyScale;
            // Scale is built into the shape, so a change needs a new one. Attach also records the
            // current pose, which leaves nothing more to copy.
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
            // Refreshes the shape's entry in the tree that queries search, so they find it at the
            // new pose before the next step.
            _world.DynamicTree.Update(shape);
            c.SyncedPosition = p;
            c.SyncedRotation = q;
        }
        for (var i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i]);
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.World == this) return;
        c.World = this;
        // Zero means no id yet. Ids start at 1 and stay with the collider when it is disabled and
        // enabled again.
        if (c.Id == 0) c.Id = ++_nextColliderId;
        _colliders.Add(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        // Contacts end while the collider still has its shape and body. Once World is null, a
        // second removal or a later property change does nothing.
        EndContactsOf(c);
        Detach(c);
        _colliders.Remove(c);
        c.World = null;
    }

    /// <summary>
    /// The collider keeps its id and its place in the list, and its contacts are not ended here.
    /// Attach looks up the body afresh, so the collider may end up on a different one.
    /// </summary>
    internal void RebuildCollider(Collider c)
    {
        if (c.World != this || c.Shape is null) return;
        Detach(c);
        Attach(c);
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
        // Body and World must be set before the loop below, because FindBody accepts only a
        // Rigidbody that has both.
        rb.Body = body;
        rb.World = this;
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
        _bodies.Add(rb);
        RefreshMotion(rb);

        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            // Moves over only colliders whose nearest body is now this one; a child with a
            // registered Rigidbody of its own keeps it.
            if (c.World != this || c.Shape is null || c.AttachedRigidbody == rb || FindBody(c) != rb) continue;
            Detach(c);
            Attach(c);
        }
        // Attach already refreshes the mass for each collider it adds; this call covers a body
        // that gained none.
        RefreshMass(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is not { } body) return;
        // Copied because the list is cleared below, yet the colliders are needed again for
        // reattaching.
        var colliders = rb.Colliders.ToArray();
        foreach (var c in colliders)
        {
            // No RemoveShape is needed, as the whole Jitter body leaves the world with its shapes.
            c.Shape = null;
            c.AttachedRigidbody = null;
        }
        rb.Colliders.Clear();
        _world.Remove(body);
        // Cleared before the reattach loop so that FindBody passes over this Rigidbody and goes on
        // to its parents.
        rb.Body = null;
        rb.World = null;
        _bodies.Remove(rb);
        // Colliders that stay active fall back to a parent body or become static.
        foreach (var c in colliders)
            if (c.World == this && c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Attach(c);
    }

    /// <summary>
    /// Starts with every axis free and clears one flag per constraint: FreezeRotationX with
    /// FreezeRotationZ leaves the three linear axes and AngularY.
    /// </summary>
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
        // Without shapes there is nothing to derive inertia from, so identity is used; otherwise
        // Jitter computes it from the shapes and scales it to the mass.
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
            // The static body sits at the object's own pose, so only scale is applied to the
            // centre: (0, 1, 0) at scale 2 becomes (0, 2, 0).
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
            // Takes the centre's world offset from the body and turns it into the body's frame.
            // With the body at (1, 0, 0) turned 90° about Y, a centre at (1, 0, -3) gives (3, 0,
            // 0).
            var offset = Vector3.Transform(t.TransformPoint(c.Center) - body.Position.ToNumerics(), inverse);
            // Read right to left: axis rotation, the collider's world rotation, then into the
            // body's frame.
            var relative = Quaternion.Normalize(inverse * t.Rotation * c.AxisRotation);
            shape = new ColliderShape(c, inner, offset.ToJ(), JMatrix.CreateFromQuaternion(relative.ToJ()));
            // Preserve leaves the mass alone while shapes change; RefreshMass below sets it from
            // the full set.
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            // Tested before the collider joins the list, so only the first one sets the friction.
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

    /// <summary>
    /// Leaves World and the collider list untouched, so Attach can follow directly. A static body
    /// serves one collider and goes with it, while a shared body loses just this shape and has its
    /// mass refreshed.
    /// </summary>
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

    /// <summary>
    /// The search starts at the collider's own object, so its own Rigidbody wins over a parent's.
    /// One that is not in this world is passed over and the climb continues.
    /// </summary>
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
        // WriteTransform updates the synced pose after each step, so only a change made elsewhere
        // counts as a teleport. Velocity is kept.
        if (p == rb.SyncedPosition && q == rb.SyncedRotation) return;
        body.Position = p.ToJ();
        body.Orientation = q.ToJ();
        rb.SyncedPosition = p;
        rb.SyncedRotation = q;
    }
}
