using Blackout.Net.Tests.Scenario;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class InterpolationTests : MultiplayerFixture
{
    // Client 1 walks its mover along x at 2 m/s; the server sends its state 30 times a second and
    // client 2, which only watches, draws 60 frames a second. Client 2 must show the walk smoothly:
    // every frame a step of about one frame's walk (not a stand-still then a double step, as drawing
    // only the states received would), about two ticks behind the server.
    [Fact]
    public void An_observer_draws_another_players_walk_between_the_servers_states()
    {
        StartAll();
        var owner = ClientIdOf(Client1);
        var id = Host.Run(() => Peer.Spawn("Mover", owner));
        Peers.Step(10);
        Client1.Run(static () => Peer.InputX = 1f);
        Peers.Step(30);

        var seen = new List<(float Server, float Observer)>();
        for (var i = 0; i < 60; i++)
        {
            Peers.Step();
            seen.Add((Host.Run(() => Peer.Object(id)!.Transform.Position.X), Client2.Run(() => Peer.Object(id)!.Transform.Position.X)));
        }

        var frameWalk = TestMover.Speed * Peers.FrameSeconds;
        var steps = seen.Zip(seen.Skip(1), (a, b) => b.Observer - a.Observer).ToArray();
        Assert.All(steps, s => Assert.InRange(s, 0.5f * frameWalk, 1.5f * frameWalk));
        var tickWalk = TestMover.Speed / Host.Run(static () => Peer.Manager.TimeManager.TickRate);
        Assert.All(seen, s => Assert.InRange(s.Server - s.Observer, 1f * tickWalk, 3.5f * tickWalk));
    }
}
