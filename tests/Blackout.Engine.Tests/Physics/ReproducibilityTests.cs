using System.Numerics;
using Blackout.Engine.Physics;

namespace Blackout.Engine.Tests.Physics;

/// <summary>
/// A tumbling pile (boxes and spheres dropped onto a floor with a wall, one capsule pushed into it)
/// run from the same start in two separate runtimes must reach the same poses, bit for bit.
/// </summary>
public sealed class ReproducibilityTests : EngineFixture
{
    private static (Vector3[] Positions, Quaternion[] Rotations) RunPile()
    {
        using var runtime = EngineRuntime.Create();
        PhysicsScene.Floor();
        PhysicsScene.Box("Wall", new Vector3(3, 1, 0), new Vector3(0.5f, 2, 6));
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            var go = new GameObject("Piece" + i);
            go.Transform.Position = new Vector3(0.3f * (i % 3), 1 + 0.8f * i, 0.25f * (i % 2));
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f * i, 0.1f);
            if (i % 2 == 0) go.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f));
            else go.AddComponent<SphereCollider>(s => s.Radius = 0.3f);
            bodies.Add(go.AddComponent<Rigidbody>(r => r.Mass = 1 + i));
        }
        var player = PhysicsScene.Capsule("Player", new Vector3(-2, 0, 0));
        player.GameObject.AddComponent<Drive>(d => d.Velocity = new Vector3(1.5f, 0, 0.2f));
        bodies.Add(player);

        runtime.Step(120, 1f / 60f);
        return (bodies.Select(b => b.Transform.Position).ToArray(), bodies.Select(b => b.Transform.Rotation).ToArray());
    }

    [Fact]
    public void The_same_scene_stepped_twice_reaches_the_same_poses()
    {
        var first = RunPile();
        var second = RunPile();

        Assert.NotSame(first.Positions, second.Positions);
        Assert.Equal(first.Positions, second.Positions);
        Assert.Equal(first.Rotations, second.Rotations);
        // Guard against a scene that never moved: the top piece fell several metres.
        Assert.True(first.Positions[11].Y < 1 + 0.8f * 11 - 3, $"top piece at {first.Positions[11]}");
        Assert.True(first.Positions[12].X > -1.5f, $"player at {first.Positions[12]}");
    }
}
