using System.Numerics;
using Jitter2.Dynamics;

namespace Blackout.Engine.Physics;

/// <summary>
/// Puts its object under physics: the colliders on the object and its children move as one body.
/// The pose is written back into the transform after every physics step; a transform changed by game
/// code between steps moves the body there (a teleport that keeps the velocity).
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal readonly List<Collider> Colliders = [];
    internal Vector3 PendingAcceleration;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
            World?.RefreshMass(this);
        }
    }

    /// <summary>Whether the world's gravity accelerates the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>A kinematic body is moved only by game code (transform, <see cref="MovePosition"/>); it pushes dynamic bodies and raises trigger contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { _isKinematic = value; World?.RefreshMotion(this); }
    }

    /// <summary>Axes along or about which the body may not move.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; World?.RefreshMotion(this); }
    }

    /// <summary>Linear velocity in m/s, world space.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToNumerics();
        set { _velocity = value; if (Body is not null) Body.Velocity = value.ToJ(); }
    }

    /// <summary>Alias of <see cref="Velocity"/>.</summary>
    public Vector3 LinearVelocity
    {
        get => Velocity;
        set => Velocity = value;
    }

    /// <summary>Angular velocity in rad/s, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToNumerics();
        set { _angularVelocity = value; if (Body is not null) Body.AngularVelocity = value.ToJ(); }
    }

    /// <summary>The body's position as the physics world holds it.</summary>
    public Vector3 Position => Body is null ? Transform.Position : Body.Position.ToNumerics();

    /// <summary>The body's rotation as the physics world holds it.</summary>
    public Quaternion Rotation => Body is null ? Transform.Rotation : Body.Orientation.ToNumerics();

    /// <summary>
    /// Adds a force. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over
    /// the next physics step only (call again each step for a lasting force); the other modes change
    /// the velocity at once.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
    }

    /// <summary>Moves the body to a world position at the next step (a kinematic body sweeps there, pushing others).</summary>
    public void MovePosition(Vector3 position) => PendingPosition = position;

    /// <summary>Turns the body to a world rotation at the next step.</summary>
    public void MoveRotation(Quaternion rotation) => PendingRotation = Quaternion.Normalize(rotation);

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <inheritdoc />
    protected override void OnEnable() => PhysicsWorld.For(GameObject.Runtime).AddBody(this);

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity.ToNumerics();
            _angularVelocity = Body.AngularVelocity.ToNumerics();
        }
        World?.RemoveBody(this);
    }
}
