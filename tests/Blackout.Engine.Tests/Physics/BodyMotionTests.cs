/*
 * Checks how a rigid body turns gravity, forces, constraints and transform writes into motion.
 * Each test builds its object in the fixture's world, advances it with Step and compares the
 * result with a value worked out by hand. Step takes a number of frames and a frame time, while
 * the physics advances in fixed steps of its own length, so expectations rest on elapsed time or
 * on the world's step count.
 */
using System.Numerics;
using Blackout.Engine.Physics;

namespace Blackout.Engine.Tests.Physics;

public sealed class BodyMotionTests : EngineFixture
{
    /// <summary>
    /// Frame time handed to Step, so 30 frames are half a second; the length of a physics step is
    /// Runtime.FixedDeltaTime instead.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Fact]
    public void Gravity_accelerates_a_free_body_at_g()
    {
        var go = new GameObject("Ball");
        go.Transform.Position = new Vector3(0, 100, 0);
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();

        Step(60, Dt);

        // Sixty frames make one second, so the world must have taken one second's worth of fixed
        // steps. Rounding absorbs the float error of the division.
        Assert.Equal((long)MathF.Round(1f / Runtime.FixedDeltaTime), PhysicsWorld.Current.StepCount);
        Assert.Equal(-9.81f, rb.Velocity.Y, 0.05f);
        // Semi-implicit Euler: the drop after n steps is g dt² n(n+1)/2, a little over half g t².
        var n = PhysicsWorld.Current.StepCount;
        // The sum runs over physics steps, so it needs the fixed step and not Dt. With 30 steps of
        // 1/30 s, say, it gives 9.81 * 465 / 900 = 5.07 m, against 4.905 m for g t² / 2.
        var dt = Runtime.FixedDeltaTime;
        Assert.Equal(9.81f * dt * dt * n * (n + 1) / 2, 100 - go.Transform.Position.Y, 1e-3f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 1f)]          // a = F / m
    [InlineData(ForceMode.Acceleration, 4f, 2f)]   // a = F, mass ignored
    public void Continuous_force_gives_v_equal_a_t(ForceMode mode, float mass, float expectedAcceleration)
    {
        var go = new GameObject("Sled");
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>(r => { r.Mass = mass; r.UseGravity = false; });
        // Drive adds the force again in every fixed step, which is what makes it continuous. The 2
        // N give 2 / 2 = 1 m/s² as Force; as Acceleration they give 2 m/s² although the mass is 4.
        var drive = go.AddComponent<Drive>(d => { d.Force = new Vector3(2f, 0, 0); d.Mode = mode; });

        Step(30, Dt);

        Assert.Equal(expectedAcceleration * 0.5f, rb.Velocity.X, 1e-3f);
        Assert.Equal(0f, rb.Velocity.Y, 1e-6f);
        drive.Enabled = false;
        Step(30, Dt);
        // The force lasts only for the steps it was added in.
        Assert.Equal(expectedAcceleration * 0.5f, rb.Velocity.X, 1e-3f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 3f)]         // Δv = J / m, m = 2
    [InlineData(ForceMode.VelocityChange, 6f)]  // Δv = J
    public void Instant_modes_change_velocity_at_once(ForceMode mode, float expected)
    {
        var go = new GameObject("Puck");
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>(r => { r.Mass = 2f; r.UseGravity = false; });

        // Called between steps and checked before the next one, so the new velocity must be
        // readable as soon as the call returns.
        rb.AddForce(new Vector3(0, 0, 6), mode);

        Assert.Equal(expected, rb.Velocity.Z, 1e-5f);
        Step(10, Dt);
        Assert.Equal(expected, rb.Velocity.Z, 1e-3f);
        Assert.Equal(expected * 10 * Dt, go.Transform.Position.Z, 1e-3f);
    }

    [Fact]
    public void Frozen_axes_do_not_move()
    {
        var go = new GameObject("Pinned");
        go.Transform.Position = new Vector3(0, 5, 0);
        go.AddComponent<SphereCollider>();
        // Gravity stays on, so a steady height shows the constraint at work, while X is left free
        // and must still cover 0.5 m.
        var rb = go.AddComponent<Rigidbody>(r => r.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation);
        rb.Velocity = new Vector3(1, 0, 0);
        rb.AngularVelocity = new Vector3(0, 3, 0);

        Step(30, Dt);

        Assert.Equal(5f, go.Transform.Position.Y, 1e-4f);
        Assert.Equal(0.5f, go.Transform.Position.X, 1e-3f);
        // q and -q are the same rotation, hence the absolute value. The limit allows about half a
        // degree; unfrozen, 3 rad/s would have turned the body 1.5 rad.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, go.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        var go = new GameObject("Jumper");
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>(r => r.UseGravity = false);
        rb.Velocity = new Vector3(0, 0, 1);
        Step(6, Dt);

        go.Transform.Position = new Vector3(10, 0, 0);
        Step(6, Dt);

        // Z is 0.1 and not 0.2: the teleport reset the first six frames of travel, and the kept
        // velocity added six more.
        Assert.Equal(new Vector3(10, 0, 0.1f), go.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(go.Transform.Position, rb.Position, new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void A_disabled_body_keeps_its_colliders_as_static_ones()
    {
        PhysicsScene.Floor();
        var go = new GameObject("Crate");
        go.Transform.Position = new Vector3(0, 3, 0);
        var box = go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        Assert.Same(rb, box.AttachedRigidbody);

        rb.Enabled = false;
        Step(30, Dt);

        Assert.Null(box.AttachedRigidbody);
        Assert.True(box.IsInWorld);
        Assert.Equal(3f, go.Transform.Position.Y);
        // The floor lies under the crate, so hitting the box first proves that queries still find
        // it at its old place.
        Assert.True(PhysicsWorld.Current.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20, -1, QueryTriggerInteraction.Ignore));
        Assert.Same(box, hit.Collider);
    }
}
