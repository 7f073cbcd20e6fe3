using System.Numerics;
using Blackout.Engine.Navigation;
using Blackout.Engine.Physics;

namespace Blackout.Engine.Tests.Navigation;

/// <summary>
/// Baked grids are kept by the geometry and settings they came from: the same scene again gives the same
/// grid, and any change the casts would see gives a new one. A 20 x 20 m floor and one wall along x = 0
/// from z = -10 to 6.
/// </summary>
public sealed class BakeCacheTests : EngineFixture
{
    private static readonly NavMeshBuildSettings Settings = new() { CellSize = 0.25f, AgentRadius = 0.4f };
    private readonly GameObject _wall;

    public BakeCacheTests()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 1, 20));
        _wall = new GameObject("Wall");
        _wall.Transform.Position = new Vector3(0, 1.5f, -2);
        _wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 3, 16));
        Moved();
    }

    // Static colliders follow their objects at the next physics step, which is not every frame.
    private void Moved() => Step(4);

    private int Corners(NavMeshBuildSettings settings)
    {
        var mesh = NavMeshBuilder.Bake(Runtime.Scenes.ActiveScene, settings);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(3, 0, -5), NavMesh.AllAreas, path));
        return path.Corners.Count;
    }

    [Fact]
    public void A_moved_wall_is_baked_anew_and_moving_it_back_gives_the_first_grid()
    {
        var around = Corners(Settings);
        Assert.True(around > 2, "the path goes round the wall");

        _wall.Transform.Position = new Vector3(8, 1.5f, -2);
        Moved();
        Assert.Equal(2, Corners(Settings));

        _wall.Transform.Position = new Vector3(0, 1.5f, -2);
        Moved();
        Assert.Equal(around, Corners(Settings));
    }

    // Turned a quarter round about its centre the wall spans x = -8..8 at z = -2; the path must cross that line.
    [Fact]
    public void A_turned_wall_is_baked_anew()
    {
        var straight = NavMeshBuilder.Bake(Runtime.Scenes.ActiveScene, Settings);
        _wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Moved();
        var turned = NavMeshBuilder.Bake(Runtime.Scenes.ActiveScene, Settings);

        Assert.True(straight.SamplePosition(new Vector3(5, 0, -2), out _, 0.1f, NavMesh.AllAreas));
        Assert.False(turned.SamplePosition(new Vector3(5, 0, -2), out _, 0.1f, NavMesh.AllAreas));
    }

    [Fact]
    public void Other_settings_give_another_grid()
    {
        var narrow = NavMeshBuilder.Bake(Runtime.Scenes.ActiveScene, Settings).NodeCount;
        var wide = NavMeshBuilder.Bake(Runtime.Scenes.ActiveScene, Settings with { AgentRadius = 1f }).NodeCount;
        Assert.Equal(narrow, NavMeshBuilder.Bake(Runtime.Scenes.ActiveScene, Settings).NodeCount);
        Assert.True(wide < narrow, $"{wide} < {narrow}");
    }
}
