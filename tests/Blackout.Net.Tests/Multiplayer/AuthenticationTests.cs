using Blackout.Net.Tests.Scenario;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class AuthenticationTests : MultiplayerFixture
{
    // Client 1 knows the password, client 2 does not: the first is admitted and sees the world, the
    // second hears the verdict and is then disconnected; before admission it could only say hello.
    [Fact]
    public void The_authenticator_admits_and_refuses_and_only_admitted_clients_get_anything_else()
    {
        var exchange = Peers.Exchange;
        Host.Run(() =>
        {
            Peer.Create(exchange, withAuthenticator: true);
            Peer.StartHost();
            Peer.Spawn("Player", -1);
        });
        Client1.Run(() =>
        {
            Peer.Create(exchange, withAuthenticator: true);
            Peer.StartClient();
        });
        Client2.Run(() =>
        {
            Peer.PasswordToSend = "wrong";
            Peer.Create(exchange, withAuthenticator: true);
            Peer.Manager.ClientManager.OnClientConnectionState += a =>
            {
                // Sent right after the hello, before any verdict: must be ignored.
                if (a.ConnectionState == LocalConnectionState.Started) Peer.Manager.ClientManager.Broadcast(new Chat("let me in"));
            };
            Peer.StartClient();
        });
        Peers.Step(30);

        Assert.True(ClientIdOf(Host) >= 0);
        Assert.True(ClientIdOf(Client1) >= 0);
        Assert.Equal(["verdict True"], Lines(Client1, "verdict"));
        Assert.Single(Client1.Run(static () => Peer.ClientObjectIds()));

        Assert.Equal(["verdict False"], Lines(Client2, "verdict"));
        Assert.False(Client2.Run(static () => Peer.ClientStarted));
        Assert.Empty(Client2.Run(static () => Peer.ClientObjectIds()));
        Assert.Empty(Lines(Host, "chat"));
        Assert.Equal(2, Host.Run(static () => Peer.Manager.ServerManager.Clients.Count));
    }
}
