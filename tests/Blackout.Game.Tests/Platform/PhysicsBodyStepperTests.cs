using Blackout.TestHarness;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Physics;
using Blackout.Game.Platform;
using Blackout.Net;

namespace Blackout.Game.Tests.Platform;

/// <summary>The engine's physics under the network tick: the full step once per tick, and the single-body replay step.</summary>
public sealed class PhysicsBodyStepperTests : IDisposable
{
    private const float Tick = 1f / 30f;

    private readonly EngineRuntime _runtime = EngineRuntime.Create();
    private readonly LoggedErrors _errors = new();

    public void Dispose()
    {
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }

    private static NetworkManager CreateManager() => new GameObject("Network").AddComponent<NetworkManager>();

    private static Rigidbody Ball(string name, Vector3 position, Vector3 velocity)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>(r => r.UseGravity = false);
        rb.Velocity = velocity;
        return rb;
    }

    // Frame rates above, at and below the tick rate: the world must step per tick, not per frame.
    [Theory]
    [InlineData(120, 12)]
    [InlineData(60, 6)]
    [InlineData(30, 3)]
    [InlineData(15, 2)]
    public void The_world_steps_once_per_network_tick_whatever_the_frame_rate(int framesPerSecond, int frames)
    {
        var manager = CreateManager();
        var rb = Ball("Mover", Vector3.Zero, new Vector3(1, 0, 0));
        var world = PhysicsWorld.Current;
        var stepsBefore = world.StepCount;

        _runtime.Step(frames, 1f / framesPerSecond);

        var ticks = (int)manager.TimeManager.Tick;
        Assert.Equal(frames * 30 / framesPerSecond, ticks);
        Assert.Equal(ticks, world.StepCount - stepsBefore);
        Assert.Equal(ticks * Tick, rb.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void Replay_steps_only_the_predicted_body_and_stops_it_at_a_wall()
    {
        var manager = CreateManager();
        var stepper = NetworkSetup.InstallPhysics(manager);
        Assert.Same(stepper, manager.BodyStepper);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(1.25f, 0, 0);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 4, 4));
        // The predicted object's body sits on a child, as a model root would carry it.
        var player = new GameObject("Player");
        var rb = Ball("Body", Vector3.Zero, new Vector3(3, 0, 0));
        rb.Transform.SetParent(player.Transform, worldPositionStays: true);
        var bystander = Ball("Bystander", new Vector3(-5, 0, 0), new Vector3(0, 0, 1));
        _runtime.Step(1, 1f / 1000f); // colliders into the world, no tick yet
        var world = PhysicsWorld.Current;
        var steps = world.StepCount;

        stepper.Step(player, Tick);
        Assert.Equal(3 * Tick, rb.Transform.Position.X, 1e-4f);
        for (var i = 0; i < 30; i++) stepper.Step(player, Tick);

        // Sphere radius 0.5 against the wall face at x = 1: stopped short of it, never through.
        Assert.InRange(rb.Transform.Position.X, 0.45f, 0.5f);
        Assert.Equal(steps, world.StepCount);
        Assert.Equal(new Vector3(-5, 0, 0), bystander.Transform.Position);
        stepper.Step(new GameObject("No body"), Tick);
    }
}
