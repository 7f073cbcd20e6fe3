/*
 * Creates named objects with collider, and body where needed, and returns the component so that
 * tests can reach the object through it.
 */
using System.Numerics;
using Blackout.Engine.Physics;

namespace Blackout.Engine.Tests.Physics;

/// <summary>Builders for the small worlds the physics tests run in.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(string name, Vector3 center, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        return go.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
    }

    /// <summary>
    /// One metre thick and centred at -0.5, so its top is at y = 0, where a capsule with feet at
    /// zero stands.
    /// </summary>
    public static BoxCollider Floor(float size = 40f) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    /// <summary>A 1.8 m upright capsule standing with its feet at <paramref name="feet"/>, rotation frozen.</summary>
    public static Rigidbody Capsule(string name, Vector3 feet, bool kinematic = false, float radius = 0.4f)
    {
        var go = new GameObject(name);
        // Lifts the centre by half the 1.8 height: feet at 0 put it at 0.9, the resting height
        // tests compare with.
        go.Transform.Position = feet + new Vector3(0, 0.9f, 0);
        go.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = 1.8f; c.Friction = 0f; });
        return go.AddComponent<Rigidbody>(rb =>
        {
            rb.IsKinematic = kinematic;
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            rb.Mass = 70f;
        });
    }
}
