using System.Numerics;

namespace Blackout.Engine.Physics;

/// <summary>What a ray, line or sweep query hit.</summary>
public struct RaycastHit
{
    /// <summary>The hit point in world space (for sweeps, the contact point on the hit collider).</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The surface normal at the hit, pointing out of the hit collider.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance travelled along the query direction before the hit.</summary>
    public float Distance { get; internal set; }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The body the hit collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the hit collider's object (the body's, for a body).</summary>
    public readonly Transform Transform => Rigidbody is { } rb ? rb.Transform : Collider.Transform;
}
