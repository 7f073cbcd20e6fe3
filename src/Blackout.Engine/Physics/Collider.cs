using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Blackout.Engine.Physics;

/// <summary>
/// A collision shape on an object. It joins the physics world while it is active and enabled and
/// leaves it (ending its trigger contacts) when it is disabled, deactivated or destroyed. With a
/// <see cref="Rigidbody"/> on the object or a parent it moves with that body; otherwise it is static
/// and follows its object's transform at each physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.6f;

    internal PhysicsWorld? World;
    internal ColliderShape? Shape;
    internal RigidBody? StaticBody;
    internal int Id;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal Vector3 SyncedScale;

    private protected Collider() { }

    /// <summary>A trigger raises trigger contacts and query hits but does not block bodies.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Rebuild(); }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Rebuild(); }
    }

    /// <summary>Friction coefficient; a body takes its first collider's value.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = value; Rebuild(); }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsInWorld => Shape is not null;

    /// <summary>Builds the shape in the collider's own frame (centre at the origin), scaled.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Rotation of the shape's axis inside the collider's frame.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Shape sizes changed: rebuild it if the collider is in the world.</summary>
    private protected void Rebuild() => World?.RebuildCollider(this);

    /// <inheritdoc />
    protected sealed override void OnEnable() => PhysicsWorld.For(GameObject.Runtime).AddCollider(this);

    /// <inheritdoc />
    protected sealed override void OnDisable() => World?.RemoveCollider(this);
}
