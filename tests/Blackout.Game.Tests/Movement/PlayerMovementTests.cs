using System.Numerics;
using Blackout.Game.Tests.Movement.Scenario;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Movement;

// Host-only scenarios: the host's client owns the player (or nobody does, as for a bot), so the owner-side
// step and the server-side step-up test and extra gravity run in the same peer. One frame is one tick.
[Collection(nameof(PlayerMovementTests))]
public sealed class PlayerMovementTests : IDisposable
{
    private const float Tick = 1f / 30f;
    private readonly PeerGroup _peers = new(0, typeof(PlayerMovementTests).Assembly) { FrameSeconds = Tick };

    private PeerHost Host => _peers.Host;

    private int StartHostWithPlayer(bool owned, Vector3 position, float yaw, float obstacle = 0f)
    {
        var exchange = HarnessNetwork.Exchange(_peers);
        Host.Run(() =>
        {
            MovementPeer.Create(exchange, host: true);
            if (obstacle > 0) MovementPeer.AddObstacle(obstacle);
        });
        Assert.True(_peers.StepUntil(() => Host.Run(static () => MovementPeer.ClientId) >= 0, 120));
        var owner = owned ? Host.Run(static () => MovementPeer.ClientId) : -1;
        var (x, y, z) = (position.X, position.Y, position.Z);
        var id = Host.Run(() => MovementPeer.Spawn(owner, new Vector3(x, y, z), yaw));
        _peers.Step(2);
        Host.Run(() => MovementPeer.Probe(id));
        return id;
    }

    // Facing +X (yaw 90): forwards is +X and right is -Z. Turning input is a yaw rate in degrees per second.
    [Theory]
    [InlineData(0f, 1f, 0f, 2f, 0f, 90f, true)]
    [InlineData(1f, 0f, 0f, 0f, -2f, 90f, true)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 90f, false)]
    [InlineData(0f, 0.15f, 0f, 0.3f, 0f, 90f, false)]
    [InlineData(0f, 0.16f, 0f, 0.32f, 0f, 90f, true)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 180f, false)]
    public void Each_tick_sets_the_walking_velocity_turns_and_writes_IsMove(float h, float v, float look, float vx, float vz, float yaw, bool isMove)
    {
        StartHostWithPlayer(owned: true, new Vector3(0, MovementPeer.StandingY, 0), 90f);
        Host.Run(() => MovementPeer.SetInput(h, v, look, 0f));
        _peers.Step(30);

        var last = TickSample.From(Host.Run(static () => MovementPeer.Recorded()))[^1];
        Assert.Equal(vx, last.Vx, 4);
        Assert.Equal(0f, last.Vy);
        Assert.Equal(vz, last.Vz, 4);
        Assert.Equal(yaw, last.Yaw, 1);
        Assert.Equal(isMove, last.IsMove);
    }

    [Fact]
    public void Letting_go_stops_the_player_in_that_tick()
    {
        var id = StartHostWithPlayer(owned: true, new Vector3(0, MovementPeer.StandingY, 0), 0f);
        Host.Run(static () => MovementPeer.SetInput(0f, 1f, 0f, 0f));
        _peers.Step(30);
        var walked = TickSample.From(Host.Run(() => MovementPeer.Now(id)));
        Host.Run(static () => MovementPeer.SetInput(0f, 0f, 0f, 0f));
        _peers.Step(1);

        var stopped = TickSample.From(Host.Run(static () => MovementPeer.Recorded()))[^1];
        Assert.Equal(2f, walked.Z, 1);
        Assert.Equal((0f, 0f), (stopped.Vx, stopped.Vz));
        Assert.False(stopped.IsMove);
    }

    // Walking +X into a box from x = 1 to 5. A 0.3 m ledge meets the lower ray but not the upper one: the player
    // steps, rising at 0.2 m/s in the tick after each passed test, and ends on top. A 3 m wall meets both.
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(3f, false)]
    public void The_step_up_test_climbs_a_ledge_but_not_a_wall(float height, bool climbs)
    {
        var id = StartHostWithPlayer(owned: true, new Vector3(0, MovementPeer.StandingY, 0), 90f, obstacle: height);
        Host.Run(static () => MovementPeer.SetInput(0f, 1f, 0f, 0f));
        _peers.Step(60);

        var ticks = TickSample.From(Host.Run(static () => MovementPeer.Recorded()));
        var end = TickSample.From(Host.Run(() => MovementPeer.Now(id)));
        Assert.Equal(climbs, ticks.Any(t => t.IsStep));
        for (var i = 1; i < ticks.Length; i++)
            Assert.Equal(ticks[i - 1].IsStep ? 0.2f : 0f, ticks[i].Vy, 5);
        if (climbs)
        {
            Assert.True(end.X > 1.5f, $"on the ledge: x = {end.X}");
            Assert.Equal(MovementPeer.StandingY + height, end.Y, 1);
        }
        else
        {
            Assert.True(end.X < 0.75f, $"stopped by the wall: x = {end.X}");
            Assert.Equal(MovementPeer.StandingY, end.Y, 1);
        }
    }

    // With no input the owner's step zeroes the vertical velocity every tick, so the extra gravity (4 g) moves
    // the player down 4 g dt² a tick; a bot's velocity is never reset, so it accelerates. Both end standing.
    [Theory]
    [InlineData(true, 5 * 4 * 9.81f / 900f)]
    [InlineData(false, (3 + 4 + 5 + 6 + 7) * 4 * 9.81f / 900f)] // two ticks have passed since the spawn
    public void A_standing_player_falls_under_the_extra_gravity_and_stands_on_the_floor(bool owned, float dropAfterFiveTicks)
    {
        var id = StartHostWithPlayer(owned, new Vector3(0, 3f, 0), 0f);
        var start = TickSample.From(Host.Run(() => MovementPeer.Now(id))).Y;
        _peers.Step(5);
        var early = TickSample.From(Host.Run(() => MovementPeer.Now(id))).Y;
        _peers.Step(85);
        var end = TickSample.From(Host.Run(() => MovementPeer.Now(id)));

        Assert.Equal(dropAfterFiveTicks, start - early, 2);
        Assert.Equal(MovementPeer.StandingY, end.Y, 1);
        Assert.Equal((0f, 0f), (end.X, end.Z));
        Assert.DoesNotContain(TickSample.From(Host.Run(static () => MovementPeer.Recorded())), t => t.IsStep || t.IsMove);
    }

    public void Dispose() => _peers.Dispose();
}
