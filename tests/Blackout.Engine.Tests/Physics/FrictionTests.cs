using System.Numerics;
using Blackout.Engine.Physics;

namespace Blackout.Engine.Tests.Physics;

/// <summary>
/// A capsule driven at 2 m/s across a floor of the default friction while pressed down by four times
/// gravity, as a player is: a frictionless capsule covers the same ground in the full step as in the
/// single-body step a prediction replay uses, and friction on both sides still holds a body back.
/// </summary>
public sealed class FrictionTests : EngineFixture
{
    private static readonly Vector3 Speed = new(2, 0, 0);

    [Theory]
    [InlineData(0f, 1.95f, 2.01f)]
    [InlineData(0.6f, 0f, 1.9f)]
    public void Stepped_world_slows_a_driven_capsule_only_when_both_sides_have_friction(float capsuleFriction, float min, float max)
    {
        PhysicsScene.Floor();
        var rb = PhysicsScene.Capsule("Player", Vector3.Zero);
        rb.GetComponent<CapsuleCollider>()!.Friction = capsuleFriction;
        Step(3); // settle on the floor
        rb.GameObject.AddComponent<Drive>(d => { d.Velocity = Speed; d.Force = Engine.Physics.Physics.Gravity * 4f; d.Mode = ForceMode.Acceleration; });

        Step(30, 1f / 30f);

        Assert.InRange(rb.Transform.Position.X, min, max);
    }

    [Fact]
    public void Full_step_and_single_body_step_move_a_frictionless_capsule_alike()
    {
        PhysicsScene.Floor();
        var stepped = PhysicsScene.Capsule("Stepped", Vector3.Zero);
        var replayed = PhysicsScene.Capsule("Replayed", new Vector3(0, 0, 5));
        Step(3);
        stepped.GameObject.AddComponent<Drive>(d => d.Velocity = Speed);
        Step(30, 1f / 30f);
        replayed.Velocity = Vector3.Zero;
        var start = replayed.Transform.Position.X;
        var world = PhysicsWorld.Current;

        for (var i = 0; i < 30; i++)
        {
            replayed.Velocity = new Vector3(Speed.X, replayed.Velocity.Y, 0);
            world.StepBody(replayed, 1f / 30f);
        }

        Assert.Equal(stepped.Transform.Position.X, replayed.Transform.Position.X - start, 0.02f);
    }
}
