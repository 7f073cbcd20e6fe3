using Blackout.Net.Tests.Scenario;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class PoseTrafficTests : MultiplayerFixture
{
    // Client 1 walks its mover and stops; client 2 watches. Poses go as differences from what client 2
    // acknowledged, so a lost message must never leave it on a wrong base: after walks under heavy loss
    // and latency it shows the server's resting pose to the millimetre.
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.3, 0.1)]
    public void An_observer_ends_on_the_servers_pose_whatever_was_lost(double loss, double latency)
    {
        StartAll();
        var owner = ClientIdOf(Client1);
        var id = Host.Run(() => Peer.Spawn("Mover", owner));
        Peers.Step(10);
        Peers.Exchange.Loss = loss;
        Peers.Exchange.Latency = latency;
        foreach (var x in new[] { 1f, 0f, 1f, -1f, 0f })
        {
            Client1.Run(() => Peer.InputX = x);
            Peers.Step(45);
        }
        Peers.Exchange.Loss = 0;
        Peers.Step(60);

        var server = Host.Run(() => Peer.Object(id)!.Transform.Position);
        var observer = Client2.Run(() => Peer.Object(id)!.Transform.Position);
        Assert.True(Math.Abs(server.X) > 0.1f, "the mover walked away from its start");
        Assert.Equal(server.X, observer.X, 0.001f);
        Assert.Equal(server.Z, observer.Z, 0.001f);
    }

    // A mover standing still costs its observers nothing once they hold its pose; walking again is seen.
    [Fact]
    public void Nothing_goes_to_an_observer_for_a_pose_it_already_holds()
    {
        StartAll();
        var owner = ClientIdOf(Client1);
        var id = Host.Run(() => Peer.Spawn("Mover", owner));
        Client2.Run(static () => Wiretap.Install());
        Peers.Step(30);

        Client2.Run(static () => Wiretap.Received.Clear());
        Peers.Step(30);
        Assert.DoesNotContain("Poses", Client2.Run(static () => Wiretap.Received.ToArray()));

        Client1.Run(static () => Peer.InputX = 1f);
        Peers.Step(30);
        Assert.Contains("Poses", Client2.Run(static () => Wiretap.Received.ToArray()));
        Assert.True(Client2.Run(() => Peer.Object(id)!.Transform.Position.X) > 0.5f, "the observer saw the walk");
    }
}
