using Blackout.Net.Tests.Scenario;
using Blackout.TestHarness;

namespace Blackout.Net.Tests.Multiplayer;

/// <summary>A host and two pure clients, each in its own load context, over the in-memory exchange.</summary>
public abstract class MultiplayerFixture : IDisposable
{
    protected MultiplayerFixture() => Peers = new PeerGroup(2, typeof(MultiplayerFixture).Assembly);

    protected PeerGroup Peers { get; }

    protected PeerHost Host => Peers.Host;

    protected PeerHost Client1 => Peers.Clients[0];

    protected PeerHost Client2 => Peers.Clients[1];

    /// <summary>Starts the host (server and own client) and the clients, and waits until all are admitted.</summary>
    protected void StartAll(bool withAuthenticator = false)
    {
        var exchange = Peers.Exchange;
        Host.Run(() =>
        {
            Peer.Create(exchange, withAuthenticator);
            Peer.StartHost();
        });
        foreach (var client in Peers.Clients) StartClient(client, withAuthenticator);
        Assert.True(Peers.StepUntil(() => Peers.All.All(p => p.Run(static () => Peer.ClientId) >= 0), 120), "every peer's client is admitted");
    }

    protected void StartClient(PeerHost client, bool withAuthenticator = false)
    {
        var exchange = Peers.Exchange;
        client.Run(() =>
        {
            Peer.Create(exchange, withAuthenticator);
            Peer.StartClient();
        });
    }

    /// <summary>Adds a client after the others and starts it; the caller waits for what it should receive.</summary>
    protected virtual PeerHost JoinLate()
    {
        var late = Peers.AddClient();
        StartClient(late);
        return late;
    }

    protected static int ClientIdOf(PeerHost peer) => peer.Run(static () => Peer.ClientId);

    protected static string[] Lines(PeerHost peer, string prefix) => peer.Run(() => Peer.Lines(prefix));

    public void Dispose()
    {
        Peers.Dispose();
        GC.SuppressFinalize(this);
    }
}
