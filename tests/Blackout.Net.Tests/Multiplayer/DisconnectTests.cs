using Blackout.Net.Messaging;
using Blackout.Net.Serialization;
using Blackout.Net.Tests.Scenario;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class DisconnectTests : MultiplayerFixture
{
    // The host stops its server with a player of client 1 out. Asked to, it tells each remote client
    // first; either way every client stops and drops what it had, and the link going is heard only once.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stopping_the_server_stops_every_remote_client(bool sendDisconnectMessages)
    {
        StartAll();
        foreach (var client in Peers.Clients) client.Run(static () => Wiretap.Install());
        var owner = ClientIdOf(Client1);
        Host.Run(() => Peer.Spawn("Player", owner));
        Peers.Step(5);

        Host.Run(() => Peer.Manager.ServerManager.StopConnection(sendDisconnectMessages));
        Peers.Step(10);

        Assert.Equal(["server Stopped"], Lines(Host, "server Stopped"));
        foreach (var client in Peers.Clients)
        {
            Assert.Equal((false, 0), client.Run(static () => (Peer.ClientStarted, Peer.ClientObjectIds().Length)));
            Assert.Equal(["client Stopped"], Lines(client, "client Stopped"));
            Assert.Equal(sendDisconnectMessages, client.Run(static () => Wiretap.Received.Contains("Disconnect")));
        }
    }

    // The server's disconnect message alone, with the link still up, makes the client stop and leave.
    [Fact]
    public void A_client_told_to_disconnect_stops_and_leaves_the_server()
    {
        StartAll();
        var gone = ClientIdOf(Client1);
        Host.Run(() =>
        {
            using var m = NetWriter.Get();
            m.WriteByte((byte)MessageType.Disconnect);
            Peer.Manager.ServerManager.SendTo(Peer.Manager.ServerManager.Clients[gone], m.Written, Channel.Reliable);
        });
        Peers.Step(10);
        Assert.False(Client1.Run(static () => Peer.ClientStarted));
        Assert.True(Client2.Run(static () => Peer.ClientStarted));
        Assert.Equal([$"remote {gone} Stopped"], Lines(Host, $"remote {gone} Stopped"));
        Assert.False(Host.Run(() => Peer.Manager.ServerManager.Clients.ContainsKey(gone)));
    }

    // The server says goodbye to client 1 and kicks it. At once: the connection is gone in the same
    // call and the goodbye with it. Otherwise: the connection lasts until the frame's send, so the
    // goodbye arrives first. Either way client 1 stops and its player leaves every peer.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kick_drops_the_client_at_once_or_after_what_was_queued(bool immediately)
    {
        StartAll();
        Client1.Run(static () => Peer.Manager.ClientManager.RegisterBroadcast<Chat>((m, _) => Recorder.Add($"heard {m.Text}")));
        var kicked = ClientIdOf(Client1);
        var player = Host.Run(() => Peer.Spawn("Player", kicked));
        Peers.Step(5);

        var listed = Host.Run(() =>
        {
            var server = Peer.Manager.ServerManager;
            var connection = server.Clients[kicked];
            server.Broadcast(connection, new Chat("bye"));
            connection.Disconnect(immediately);
            return server.Clients.ContainsKey(kicked);
        });
        Peers.Step(10);

        Assert.Equal(!immediately, listed);
        Assert.Equal(immediately ? [] : ["heard bye"], Lines(Client1, "heard"));
        Assert.False(Client1.Run(static () => Peer.ClientStarted));
        Assert.Equal([$"remote {kicked} Stopped"], Lines(Host, $"remote {kicked} Stopped"));
        Assert.False(Host.Run(() => Peer.Manager.ServerManager.Objects.ContainsKey(player)));
        Assert.DoesNotContain(player, Client2.Run(static () => Peer.ClientObjectIds()));
    }
}
