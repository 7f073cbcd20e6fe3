using System.Numerics;
using Blackout.Engine.Navigation;
using Blackout.Engine.Physics;

namespace Blackout.Engine.Tests.Navigation;

/// <summary>
/// 4 x 1 x 2 m platforms on a floor, one as placed, one turned a quarter turn and one turned 30 degrees:
/// each is walkable on top over its own turned footprint and nowhere beside it.
/// </summary>
public sealed class TurnedBoxBakeTests : EngineFixture
{
    [Theory]
    [InlineData(0f, 1.5f, 0.5f, 0f, 2.5f)]
    [InlineData(90f, 0.5f, 1.5f, 2.5f, 0f)]
    [InlineData(30f, 1.3f, -0.75f, -1.2f, 2.2f)]
    public void A_platform_is_walkable_over_its_turned_footprint(float yawDegrees, float insideX, float insideZ, float besideX, float besideZ)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 1, 20));
        var platform = new GameObject("Platform");
        platform.Transform.Position = new Vector3(0, 0.5f, 0);
        platform.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        platform.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 1, 2));

        var mesh = NavMeshBuilder.Bake(Runtime.Scenes.ActiveScene, new NavMeshBuildSettings { CellSize = 0.25f, AgentRadius = 0.2f });

        Assert.True(mesh.SamplePosition(new Vector3(insideX, 1f, insideZ), out var top, 0.2f, -1), "walkable on top");
        Assert.Equal(1f, top.Position.Y, 1e-4f);
        Assert.False(mesh.SamplePosition(new Vector3(besideX, 1f, besideZ), out _, 0.2f, -1), "nothing at platform height beside it");
        Assert.True(mesh.SamplePosition(new Vector3(besideX, 0f, besideZ), out var ground, 0.2f, -1), "the floor beside it");
        Assert.Equal(0f, ground.Position.Y, 1e-4f);
    }
}
