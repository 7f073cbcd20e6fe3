using Blackout.TestHarness;

namespace Blackout.Game.Tests.Connection;

// The host's server judges each connection against its copy of the lobby; clients are peers of their own.
[Collection(nameof(LobbyAuthenticatorTests))]
public sealed class LobbyAuthenticatorTests : IDisposable
{
    private const string Passed = "Authentication complete.";
    private const string Failed = "Authenitcation failed.";

    private readonly PeerGroup _peers = new(1, typeof(LobbyAuthenticatorTests).Assembly);

    private PeerHost Host => _peers.Host;

    private PeerHost Client => _peers.Clients[0];

    public void Dispose() => _peers.Dispose();

    private void Connect(string lobbyHost, string clientId, string[] hostCopy, bool withHostClient)
    {
        var exchange = _peers.Exchange;
        Host.Run(() =>
        {
            ConnectionPeer.Create(exchange, "host", lobbyHost, hostCopy);
            ConnectionPeer.StartServer();
            if (withHostClient) ConnectionPeer.StartClient();
            // Client id 1 goes to the first remote client when the host's own client took 0.
            ConnectionPeer.Seed(withHostClient ? 1 : 0, "earlier");
        });
        Client.Run(() =>
        {
            ConnectionPeer.Create(exchange, clientId, "host", ["host", clientId]);
            ConnectionPeer.StartClient();
        });
        Assert.True(_peers.StepUntil(() => Client.Run(static () => ConnectionPeer.Count(Passed) + ConnectionPeer.Count(Failed)) > 0, 120), "the answer arrives");
        _peers.Step(10);
    }

    // A member of the host's copy passes; a stranger, and anybody while the server's player is no longer
    // the lobby's host, is refused and dropped. Either way the server records what it found, and an empty
    // entry hides the one an earlier connection of that client id left.
    [Theory]
    [InlineData("host", "member", true, "member")]
    [InlineData("host", "stranger", false, null)]
    [InlineData("host", "Member", false, null)]
    [InlineData("member", "member", false, "member")]
    public void A_connection_passes_only_as_a_member_of_the_hosts_lobby(string lobbyHost, string clientId, bool passes, string? recorded)
    {
        Connect(lobbyHost, clientId, ["host", "member"], withHostClient: false);

        Assert.Equal((passes ? 1 : 0, passes ? 0 : 1), Client.Run(static () => (ConnectionPeer.Count(Passed), ConnectionPeer.Count(Failed))));
        Assert.Equal(passes, Client.Run(static () => ConnectionPeer.ClientStarted && ConnectionPeer.Admitted));
        Assert.Equal(passes ? [0] : [], Host.Run(static () => ConnectionPeer.RemoteClients));
        Assert.Equal((true, recorded), Host.Run(static () => ConnectionPeer.Identity(0)) is var (r, id, _) ? (r, id) : default);
        Assert.Equal(1, Host.Run(static () => ConnectionPeer.Count("Authenticated client: 0")));
        Assert.Empty(Host.Run(static () => ConnectionPeer.Errors()));
    }

    // The host's own client passes as a member of its own lobby and is recorded with its lobby data; a
    // member that asks again once admitted is dropped at once, with no second verdict.
    [Fact]
    public void The_host_passes_itself_and_a_repeated_request_drops_the_connection()
    {
        Connect("host", "member", ["host", "member"], withHostClient: true);
        Assert.Equal(1, Host.Run(static () => ConnectionPeer.Count(Passed)));
        Assert.Equal((true, "host", "host"), Host.Run(static () => ConnectionPeer.Identity(0)));
        Assert.Equal((true, "member", "member"), Host.Run(static () => ConnectionPeer.Identity(1)));
        Assert.Equal("member", Host.Run(static () => ConnectionPeer.GetPlayer(1)));

        Client.Run(ConnectionPeer.ResendAuthentication);
        Assert.True(_peers.StepUntil(() => !Client.Run(static () => ConnectionPeer.ClientStarted), 120), "the member is dropped");

        Assert.Empty(Host.Run(static () => ConnectionPeer.RemoteClients));
        Assert.Equal(1, Host.Run(static () => ConnectionPeer.Count("Authenticated client: 1")));
        Assert.Equal(1, Client.Run(static () => ConnectionPeer.Count(Passed)));
        Assert.Equal((true, "member", "member"), Host.Run(static () => ConnectionPeer.Identity(1)));
    }

    // The host's copy of the lobby lags the service by up to one poll, so a member that has just joined is
    // refused and dropped; its reconnect after the poll that lists it passes, under a fresh client id.
    [Fact]
    public void A_member_the_hosts_copy_does_not_list_yet_passes_after_the_next_poll()
    {
        Connect("host", "member", ["host"], withHostClient: true);
        Assert.True(_peers.StepUntil(() => !Client.Run(static () => ConnectionPeer.ClientStarted), 120), "the refused member is dropped");
        Assert.Equal((0, 1), Client.Run(static () => (ConnectionPeer.Count(Passed), ConnectionPeer.Count(Failed))));
        Assert.Equal((true, null, null), Host.Run(static () => ConnectionPeer.Identity(1)));

        Host.Run(static () => ConnectionPeer.Poll("host", ["host", "member"]));
        Client.Run(ConnectionPeer.StartClient);
        Assert.True(_peers.StepUntil(() => Client.Run(static () => ConnectionPeer.Count(Passed)) == 1, 120), "the reconnect passes");
        _peers.Step(10);

        Assert.True(Client.Run(static () => ConnectionPeer.ClientStarted && ConnectionPeer.Admitted));
        Assert.Equal([2], Host.Run(static () => ConnectionPeer.RemoteClients));
        Assert.Equal((true, "member", "member"), Host.Run(static () => ConnectionPeer.Identity(2)));
        Assert.Equal("member", Host.Run(static () => ConnectionPeer.GetPlayer(2)));
        Assert.Equal((true, null, null), Host.Run(static () => ConnectionPeer.Identity(1)));
        Assert.Equal(1, Client.Run(static () => ConnectionPeer.Count(Failed)));
        Assert.Empty(Host.Run(static () => ConnectionPeer.Errors()));
    }
}
