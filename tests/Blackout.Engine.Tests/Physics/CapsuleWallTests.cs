/*
 * Pushes an upright capsule into a wall and checks that it stops at the face, keeps its height and
 * still slides sideways. Two tests run the whole world with a Drive renewing the velocity; the
 * others advance one body through StepBody, which must leave the step count and other bodies
 * alone.
 */
using System.Numerics;
using Blackout.Engine.Physics;

namespace Blackout.Engine.Tests.Physics;

/// <summary>A player-sized capsule driven by velocity against a wall whose face is at x = 2.</summary>
public sealed class CapsuleWallTests : EngineFixture
{
    private const float Radius = 0.4f;
    /// <summary>
    /// The wall is 0.5 thick and centred 0.25 behind this face. A capsule touching it has its
    /// centre at 2 - 0.4 = 1.6, so Radius must match the default in PhysicsScene.Capsule.
    /// </summary>
    private const float WallFace = 2f;

    private static void BuildRoom()
    {
        PhysicsScene.Floor();
        var wall = PhysicsScene.Box("Wall", new Vector3(WallFace + 0.25f, 1.5f, 0), new Vector3(0.5f, 3, 20));
        wall.Friction = 0f;
    }

    [Fact]
    public void Stepped_world_stops_the_capsule_at_the_wall()
    {
        BuildRoom();
        var rb = PhysicsScene.Capsule("Player", Vector3.Zero);
        rb.GameObject.AddComponent<Drive>(d => d.Velocity = new Vector3(2, 0, 0));

        // Three seconds at 2 m/s would carry a free capsule to x = 6, far beyond the wall.
        Step(180);

        var p = rb.Transform.Position;
        Assert.InRange(p.X, WallFace - Radius - 0.05f, WallFace - Radius + 0.02f);
        Assert.InRange(p.Y, 0.85f, 0.95f); // standing on the floor, neither sunk nor launched
    }

    [Fact]
    public void Stepped_world_slides_the_capsule_along_the_wall()
    {
        BuildRoom();
        var rb = PhysicsScene.Capsule("Player", new Vector3(1, 0, 0));
        rb.GameObject.AddComponent<Drive>(d => d.Velocity = new Vector3(2, 0, 2));

        Step(60); // one second

        var p = rb.Transform.Position;
        Assert.InRange(p.X, WallFace - Radius - 0.05f, WallFace - Radius + 0.02f);
        Assert.InRange(p.Z, 1.5f, 2.05f);
    }

    [Fact]
    public void StepBody_alone_stops_at_the_wall_and_slides_along_it()
    {
        BuildRoom();
        var rb = PhysicsScene.Capsule("Player", new Vector3(0, 0, 0));
        var other = PhysicsScene.Capsule("Bystander", new Vector3(-5, 0, 0));
        Step(3); // settle on the floor
        var world = PhysicsWorld.Current;
        // Read after settling, so that later differences can only come from StepBody.
        var steps = world.StepCount;
        var bystander = other.Transform.Position;

        for (var i = 0; i < 60; i++)
        {
            // Y is carried over so that gravity and floor contact keep acting. Sixty steps of 1/30
            // s at 1 m/s along Z give the 2 m expected below.
            rb.Velocity = new Vector3(2, rb.Velocity.Y, 1);
            world.StepBody(rb, 1f / 30f);
        }

        var p = rb.Transform.Position;
        Assert.InRange(p.X, WallFace - Radius - 0.03f, WallFace - Radius + 0.001f);
        Assert.InRange(p.Z, 1.9f, 2.01f);
        Assert.InRange(p.Y, 0.88f, 0.92f);
        Assert.Equal(p, rb.Position);
        Assert.Equal(steps, world.StepCount);
        Assert.Equal(bystander, other.Transform.Position);
    }

    [Fact]
    public void StepBody_applies_gravity_and_forces_of_the_body_only()
    {
        var world = PhysicsWorld.Current;
        var go = new GameObject("Faller");
        go.Transform.Position = new Vector3(0, 50, 0);
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>(r => r.Mass = 2f);

        // Adds 4 / 2 * 0.1 = 0.2 m/s in the first step; a force that lasted would give 0.4 after
        // the second.
        rb.AddForce(new Vector3(4, 0, 0));
        world.StepBody(rb, 0.1f);
        world.StepBody(rb, 0.1f);

        Assert.Equal(-9.81f * 0.2f, rb.Velocity.Y, 1e-4f);
        Assert.Equal(0.2f, rb.Velocity.X, 1e-5f); // the force acted over the first replayed step only
    }
}
