using Blackout.Net.Tests.Scenario;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class PoseTrafficTests : MultiplayerFixture
{
    // Client 1 walks its mover and stops; client 2 watches. Poses go as differences from what client 2
    // acknowledged, so a lost message must never leave it on a wrong base: after walks under heavy loss
    // and latency it shows the server's resting pose to the millimetre, also when sends are three ticks apart.
    [Theory]
    [InlineData(0.0, 0.0, 1)]
    [InlineData(0.3, 0.1, 1)]
    [InlineData(0.3, 0.1, 3)]
    public void An_observer_ends_on_the_servers_pose_whatever_was_lost(double loss, double latency, int sendInterval)
    {
        StartAll();
        foreach (var peer in new[] { Host, Client1, Client2 }) peer.Run(() => Peer.Manager.TimeManager.SendInterval = sendInterval);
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

    // The owner stands still: once the server has run a standing input and the owner holds the server's state,
    // neither sends anything for the mover. Moved by the server meanwhile, the owner follows (a state of the
    // same input tick, sent later); pushed in its own copy, it is put back; and walking again goes out at once,
    // without the standing inputs before it.
    [Fact]
    public void A_standing_owner_and_its_server_send_nothing_and_a_server_move_still_reaches_the_owner()
    {
        StartAll();
        var owner = ClientIdOf(Client1);
        var id = Host.Run(() => Peer.Spawn("Mover", owner));
        Host.Run(static () => Wiretap.Install());
        Client1.Run(static () => Wiretap.Install());
        Client1.Run(static () => Peer.InputX = 1f);
        Peers.Step(20);
        Client1.Run(static () => Peer.InputX = 0f);
        Peers.Step(30);

        Host.Run(static () => Wiretap.ServerReceived.Clear());
        Client1.Run(static () => Wiretap.Received.Clear());
        Peers.Step(30);
        Assert.DoesNotContain(Host.Run(static () => Wiretap.ServerReceived.Select(m => m[0]).ToArray()), t => t == 10);
        Assert.DoesNotContain("Poses", Client1.Run(static () => Wiretap.Received.ToArray()));

        Host.Run(() => Peer.Object(id)!.Transform.Position = new System.Numerics.Vector3(5, 0, 5));
        Peers.Step(10);
        Assert.Equal(Host.Run(() => Peer.Object(id)!.Transform.Position.X), Client1.Run(() => Peer.Object(id)!.Transform.Position.X), 0.001f);
        Assert.Equal(5f, Client1.Run(() => Peer.Object(id)!.Transform.Position.X), 0.001f);

        // A push in the owner's own copy alone (its physics, not the server's) sends again and is put right.
        Client1.Run(() => Peer.Object(id)!.Transform.Position += new System.Numerics.Vector3(0, 0, 0.3f));
        Peers.Step(10);
        Assert.Equal(5f, Client1.Run(() => Peer.Object(id)!.Transform.Position.Z), 0.001f);

        // The standing inputs the server never got do not queue ahead: it walks from the first tick the input arrives.
        Client1.Run(static () => Peer.InputX = 1f);
        Peers.Step(10);
        Assert.InRange(Host.Run(() => Peer.Object(id)!.Transform.Position.X), 5.2f, 5.4f);
    }

    // The owner's input message, byte for byte: [replicate][object][component][method][count] then the oldest
    // tick and input, and each newer input after the ticks since the one before (1 each, one byte).
    [Fact]
    public void An_input_message_carries_the_oldest_tick_once_and_one_byte_steps_after_it()
    {
        StartAll();
        var owner = ClientIdOf(Client1);
        var id = Host.Run(() => Peer.Spawn("Mover", owner));
        Host.Run(static () => Wiretap.Install());
        // With the round trip longer than four ticks, four inputs are still unconfirmed at every send.
        Peers.Exchange.Latency = 0.1;
        Client1.Run(static () => Peer.InputX = 1f);
        Peers.Step(20);
        var message = Host.Run(static () => Wiretap.ServerReceived.Last(m => m[0] == 10));

        var r = new Blackout.Net.Serialization.NetReader(message);
        Assert.Equal(10, r.ReadByte());
        Assert.Equal(id, r.ReadInt32());
        r.ReadByte();
        Assert.Equal(0, r.ReadInt32());
        Assert.Equal(0x08, message[message.Length - r.Remaining]);
        Assert.Equal(4, r.ReadInt32());
        Assert.True(r.ReadUInt32() > 0);
        byte[] walk = [0x00, 0x00, 0x80, 0x3F, 0x00, 0x00, 0x00, 0x00];
        Assert.Equal([.. walk, 0x01, .. walk, 0x01, .. walk, 0x01, .. walk], message.AsSpan(message.Length - r.Remaining).ToArray());
    }
}
