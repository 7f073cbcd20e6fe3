using System.Numerics;
using Blackout.Net.Tests.Scenario;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class PredictionTests : MultiplayerFixture
{
    // Client 1 owns a mover and walks it for two seconds under 100 ms one-way latency, jitter and 5%
    // loss, then lets go. The server has a wall at x = 1.5 the client does not know about, so the
    // client's prediction runs past it and must be corrected. After the input stops, the owner's copy
    // must end within 1 cm of the server's; the other client shows it interpolated near the server's.
    [Fact]
    public void Predicted_movement_converges_to_the_server_after_latency_loss_and_a_misprediction()
    {
        Peers.Exchange.Latency = 0.1;
        Peers.Exchange.Jitter = 0.02;
        Peers.Exchange.Loss = 0.05;
        StartAll();
        Host.Run(static () => Peer.Stepper.WallX = 1.5f);
        var owner = ClientIdOf(Client1);
        var id = Host.Run(() => Peer.Spawn("Mover", owner));
        Assert.True(Peers.StepUntil(() => Client1.Run(() => Peer.Object(id)?.IsOwner == true), 120));

        Client1.Run(static () => { Peer.InputX = 1f; Peer.InputZ = 0.5f; });
        Peers.Step(120);
        var predictedAhead = Client1.Run(() => Peer.Object(id)!.Transform.Position.X);
        Client1.Run(static () => { Peer.InputX = 0f; Peer.InputZ = 0f; });
        Peers.Step(120);

        var server = Host.Run(() => Peer.Object(id)!.Transform.Position);
        var predicted = Client1.Run(() => Peer.Object(id)!.Transform.Position);
        var observed = Client2.Run(() => Peer.Object(id)!.Transform.Position);
        Assert.True(predictedAhead > 1.6f, $"the owner predicted past the server's wall ({predictedAhead})");
        Assert.Equal(1.5f, server.X, 3);
        Assert.InRange(server.Z, 1.5f, 2.5f);
        Assert.True(Vector3.Distance(server, predicted) < 0.01f, $"owner {predicted} vs server {server}");
        Assert.True(Vector3.Distance(server, observed) < 0.01f, $"observer {observed} vs server {server}");
    }

    // On the host, the host's own mover is moved once per tick by its owner-side call, and the server
    // side runs nothing for it and sends no reconcile.
    [Fact]
    public void The_hosts_own_mover_moves_once_per_tick()
    {
        StartAll();
        var owner = ClientIdOf(Host);
        var id = Host.Run(() => Peer.Spawn("Mover", owner));
        Peers.Step(2);
        Host.Run(static () => Peer.InputX = 1f);
        var start = Host.Run(() => Peer.Object(id)!.Transform.Position.X);
        Peers.Step(60);
        var moved = Host.Run(() => Peer.Object(id)!.Transform.Position.X) - start;
        // 60 frames at 60 per second are 30 ticks of 2 m/s over 1/30 s.
        Assert.Equal(2f, moved, 2);
    }
}
