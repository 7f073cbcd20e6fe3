using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Blackout.Engine.Physics;

/// <summary>The Jitter shape of one collider, placed in its body's frame and pointing back at the collider.</summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation)
{
    public Collider Owner { get; } = owner;
}
