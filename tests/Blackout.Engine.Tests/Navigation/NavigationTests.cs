/*
 * Checks path planning, point sampling and agent movement on one small baked scene. The
 * constructor places the colliders, bakes them into a grid and makes that grid NavMesh.Current,
 * which the static queries use. Path tests query the mesh directly, while agent tests spawn a
 * NavMeshAgent, give it a destination and step the runtime until it arrives or has had time to
 * react. Expected distances follow from the wall sizes plus the agent radius of 0.4 m.
 */
using System.Numerics;
using Blackout.Engine.Navigation;
using Blackout.Engine.Physics;

namespace Blackout.Engine.Tests.Navigation;

/// <summary>
/// A 20 x 20 m floor centred on the origin. A wall along x = 0 spans z = -10..6, leaving a 4 m gap at
/// the north end; a closed 3 x 3 m pen of walls stands around (6, 0, -6).
/// </summary>
public sealed class NavigationTests : EngineFixture
{
    /// <summary>
    /// Kept beside NavMesh.Current so that a test can ask the grid itself whether two corners see
    /// each other.
    /// </summary>
    private readonly GridNavMesh _mesh;

    public NavigationTests()
    {
        // The box is 1 m thick and centred at -0.5, which puts its top at y = 0, the height of
        // walkable points.
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Wall", new Vector3(0, 1.5f, -2), new Vector3(0.5f, 3, 16));
        // The pen's walls are 3.5 m long and overlap at the corners, so no gap lets a path in. Its
        // outer faces lie 1.75 m from the centre.
        Box("PenN", new Vector3(6, 1.5f, -4.5f), new Vector3(3.5f, 3, 0.5f));
        Box("PenS", new Vector3(6, 1.5f, -7.5f), new Vector3(3.5f, 3, 0.5f));
        Box("PenE", new Vector3(7.5f, 1.5f, -6), new Vector3(0.5f, 3, 3.5f));
        Box("PenW", new Vector3(4.5f, 1.5f, -6), new Vector3(0.5f, 3, 3.5f));
        // Baked after the last box is placed, since the grid reflects the colliders that exist at
        // this moment.
        _mesh = NavMeshBuilder.Bake(Runtime.Scenes.ActiveScene, new NavMeshBuildSettings { CellSize = 0.25f, AgentRadius = 0.4f });
        NavMesh.Current = _mesh;
    }

    private static void Box(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>(b => b.Size = size);
    }

    private NavMeshAgent Agent(Vector3 at, Action<NavMeshAgent>? configure = null)
    {
        var go = new GameObject("Agent");
        go.Transform.Position = at;
        // The caller's configure action runs last, so it can override these defaults.
        return go.AddComponent<NavMeshAgent>(a => { a.Speed = 4f; a.Acceleration = 20f; a.AngularSpeed = 720f; configure?.Invoke(a); });
    }

    [Fact]
    public void A_path_around_the_wall_is_complete_and_keeps_clear_of_it()
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(3, 0, -5), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.InRange(path.Corners.Count, 3, 6); // string-pulled: a couple of corners at the gap, not one per cell
        Assert.Equal(new Vector3(-5, 0, -5), path.Corners[0], new Vector3Tolerance(1e-3f));
        Assert.Equal(new Vector3(3, 0, -5), path.Corners[^1], new Vector3Tolerance(1e-3f));
        // The wall ends at z = 6 and the radius adds 0.4 m, so a route round it needs a corner
        // near z = 6.4 or beyond.
        Assert.Contains(path.Corners, c => c.Z > 6.3f); // it goes round the wall's end
        for (var i = 1; i < path.Corners.Count; i++)
            Assert.True(_mesh.Visible(path.Corners[i - 1], path.Corners[i]), $"leg {i} leaves the mesh: {string.Join(" ", path.Corners)}");
        // The wall's face is at 0.25 m and the radius adds 0.4 m, so corners beside it belong
        // about 0.65 m from the centre line; 0.6 leaves some slack. A corner nearer to that line
        // must lie well past the wall's end.
        Assert.All(path.Corners, c => Assert.True(MathF.Abs(c.X) > 0.6f || c.Z > 6.6f, $"corner {c} hugs the wall in {string.Join(" ", path.Corners)}"));
    }

    [Fact]
    public void An_agent_walks_to_a_reachable_point_around_obstacles()
    {
        var agent = Agent(new Vector3(-5, 0, -5));
        Assert.True(agent.SetDestination(new Vector3(3, 0, -5)));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        var start = agent.RemainingDistance;
        // Two legs of about 12.2 m and 11.6 m, joined by 1.3 m across the wall's end, make roughly
        // 25.1 m.
        Assert.InRange(start, 24.5f, 27f); // around the wall's end, not the 8 m through it

        var sawMoving = false;
        var arrived = Runtime.StepUntil(() =>
        {
            sawMoving |= agent.Velocity.LengthSquared() > 0;
            // Checked inside the condition, so a shortcut through the wall is caught on the way
            // and not missed by looking at the end position alone.
            Assert.False(MathF.Abs(agent.Transform.Position.X) < 0.4f && agent.Transform.Position.Z < 6.2f, "walked through the wall");
            return agent.RemainingDistance < 1e-3f && agent.Velocity == Vector3.Zero;
        }, 60 * 15);

        Assert.True(arrived);
        Assert.True(sawMoving);
        Assert.Equal(new Vector3(3, 0, -5), agent.Transform.Position, new Vector3Tolerance(1e-3f));
        // Arriving does not drop the path; Warp and ResetPath do.
        Assert.True(agent.HasPath);
    }

    /// <summary>
    /// The first goal has x = 3.05, in the cell from 3.0 to 3.25. Moving to 3.2 stays inside it,
    /// while 3.3 crosses into the next one.
    /// </summary>
    [Theory]
    [InlineData(3.2f, -5.2f, true)]   // same 0.25 m cell: the route is kept, only its end moves
    [InlineData(3.3f, -5.05f, false)] // the next cell: planned again
    [InlineData(3f, 3f, false)]       // far away: planned again
    public void A_goal_moving_within_its_cell_keeps_the_route_and_moves_its_end(float x, float z, bool kept)
    {
        var agent = Agent(new Vector3(-5, 0, -5));
        Assert.True(agent.SetDestination(new Vector3(3.05f, 0, -5.05f)));
        // Half a second of walking takes the agent away from its start, so a new plan begins at a
        // different corner from the old one.
        Runtime.Step(30, 1f / 60f);
        // Copied, so that a route updated in place cannot alter what it is compared with.
        var before = agent.Path.Corners.ToArray();

        var goal = new Vector3(x, 0, z);
        Assert.True(agent.SetDestination(goal));

        var corners = agent.Path.Corners;
        Assert.Equal(goal, corners[^1], new Vector3Tolerance(1e-3f));
        if (kept) Assert.Equal(before[..^1], corners.Take(corners.Count - 1));
        else Assert.NotEqual(before[0], corners[0]); // planned from where the agent now stands
        Assert.True(Runtime.StepUntil(() => agent.RemainingDistance < 1e-3f && agent.Velocity == Vector3.Zero, 60 * 15));
        Assert.Equal(goal, agent.Transform.Position, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var agent = Agent(new Vector3(8, 0, 5));

        // SetDestination succeeds although the goal cannot be reached; the partial status is what
        // tells the caller.
        Assert.True(agent.SetDestination(new Vector3(6, 0, -6))); // inside the pen
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        var end = agent.Path.Corners[^1];
        // The nearest reachable ground is just outside the pen's walls, an agent radius away from them.
        Assert.InRange(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(6, -6)), 2.0f, 2.6f);

        Runtime.StepUntil(() => agent.RemainingDistance < 1e-3f && agent.Velocity == Vector3.Zero, 60 * 10);
        Assert.Equal(end, agent.Transform.Position, new Vector3Tolerance(1e-3f));
        // Destination keeps the point that was asked for, not the end of the partial path.
        Assert.Equal(new Vector3(6, 0, -6), agent.Destination);
    }

    /// <summary>
    /// The distance counts height as well: a point 1.5 m above open floor is 1.5 m away. Beyond the
    /// edge, walkable ground ends at z = 9.6, which is 2.4 m from z = 12.
    /// </summary>
    [Theory]
    [InlineData(-5, 1.5f, -5, 1.0f, false, 0)]  // 1.5 m above the floor: too far for 1 m
    [InlineData(-5, 1.5f, -5, 2.0f, true, 1.5f)]
    [InlineData(-5, 0, 12, 1.0f, false, 0)]     // 2 m off the floor's edge (and the agent radius more)
    [InlineData(-5, 0, 12, 3.0f, true, 2.4f)]
    [InlineData(0, 0, -5, 1.0f, true, 0.7f)]    // inside the wall: the nearest point is about an agent radius off its face (0.25 m)
    public void SamplePosition_finds_the_nearest_point_within_its_distance(float x, float y, float z, float maxDistance, bool found, float distance)
    {
        var ok = NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, maxDistance, NavMesh.AllAreas);

        Assert.Equal(found, ok);
        if (!found) return;
        Assert.True(hit.Hit);
        Assert.Equal(distance, hit.Distance, 0.15f);
        Assert.Equal(0f, hit.Position.Y, 1e-4f);
        Assert.True(hit.Distance <= maxDistance);
    }

    [Fact]
    public void Stopping_distance_and_turning()
    {
        var agent = Agent(new Vector3(-5, 0, -8), a => a.StoppingDistance = 1.5f);
        agent.SetDestination(new Vector3(-5, 0, 0));

        Runtime.StepUntil(() => agent.RemainingDistance <= 1.5f && agent.Velocity == Vector3.Zero, 60 * 10);

        // Braking from 4 m/s at 20 m/s² takes 0.4 m, so even a stop begun at the 1.5 m line ends
        // at about 1.1 m.
        Assert.InRange(agent.RemainingDistance, 1.0f, 1.5f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(Vector3.UnitZ, agent.Transform.Forward, new Vector3Tolerance(1e-3f)); // turned to face its walk
    }

    [Fact]
    public void A_disabled_or_stopped_agent_stays_put()
    {
        var agent = Agent(new Vector3(-5, 0, -8));
        agent.SetDestination(new Vector3(-5, 0, 0));
        agent.IsStopped = true;
        Step(30);
        // Compared without tolerance, because a stopped agent must not drift at all.
        Assert.Equal(new Vector3(-5, 0, -8), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.IsStopped = false;
        agent.Enabled = false;
        Step(30);
        Assert.Equal(new Vector3(-5, 0, -8), agent.Transform.Position);
        // A disabled agent refuses a new destination.
        Assert.False(agent.SetDestination(new Vector3(-5, 0, 5)));

        agent.Enabled = true;
        Step(30);
        // No new destination is accepted after enabling, so the agent resumes the walk it was
        // given before. At 4 m/s, half a second is enough to cover more than the 1 m required.
        Assert.True(agent.Transform.Position.Z > -7f);
    }

    [Fact]
    public void Warp_and_ResetPath()
    {
        var agent = Agent(new Vector3(-5, 0, -8));
        agent.SetDestination(new Vector3(-5, 0, 0));

        Assert.True(agent.Warp(new Vector3(5, 0.5f, 5)));
        Assert.False(agent.HasPath);
        // Warp puts the agent on the mesh, so the requested height of 0.5 becomes 0. A point far
        // from the mesh is refused.
        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position, new Vector3Tolerance(1e-4f));
        Assert.False(agent.Warp(new Vector3(50, 0, 50)));

        agent.SetDestination(new Vector3(-5, 0, 8));
        Step(10);
        agent.ResetPath();
        var at = agent.Transform.Position;
        Step(10);
        // The agent was in mid-walk, so an unchanged position shows that it does not coast after
        // the reset.
        Assert.Equal(at, agent.Transform.Position);
        // Without a path the remaining distance reads 0, just as on arrival, so HasPath or
        // PathStatus is needed to tell the two apart.
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(NavMeshPathStatus.Invalid, agent.PathStatus);
    }

    [Fact]
    public void Paths_from_off_the_mesh_are_invalid()
    {
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(40, 0, 40), new Vector3(-5, 0, -5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
        // With no current mesh the query returns false instead of throwing, even for two points on
        // open floor.
        NavMesh.Current = null;
        Assert.False(NavMesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(-4, 0, -5), NavMesh.AllAreas, path));
    }
}
