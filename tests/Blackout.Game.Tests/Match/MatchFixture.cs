using Blackout.TestHarness;

namespace Blackout.Game.Tests.Match;

/// <summary>A host and some pure clients of one match, each peer in its own load context.</summary>
public abstract class MatchFixture : IDisposable
{
    private PeerGroup? _peers;

    protected PeerGroup Peers => _peers ?? throw new InvalidOperationException("Call Start first.");

    protected PeerHost Host => Peers.Host;

    protected PeerHost Client(int index) => Peers.Clients[index];

    /// <summary>
    /// Starts the host on the Arena map and then each client, and waits until every expected player
    /// object has started on every peer. <paramref name="lobbyMembers"/> none: an offline match.
    /// </summary>
    protected void Start(int clients, string[]? lobbyMembers = null, int withoutIdentity = -1, int expectedPlayers = -1)
    {
        _peers = new PeerGroup(clients, typeof(MatchFixture).Assembly);
        var exchange = Peers.Exchange;
        var hostId = lobbyMembers?[0];
        Host.Run(() =>
        {
            MatchPeer.Create(exchange, lobbyMembers, hostId, withoutIdentity);
            MatchPeer.StartHost();
        });
        Assert.True(Peers.StepUntil(() => Host.Run(static () => MatchPeer.LoadedScenes().Contains("DeathRoom")), 30), "the host loads the map and the jail");
        for (var i = 0; i < clients; i++)
        {
            var me = lobbyMembers is { } m && i + 1 < m.Length ? m[i + 1] : null;
            Client(i).Run(() =>
            {
                MatchPeer.Create(exchange, lobbyMembers, me, withoutIdentity);
                MatchPeer.StartClient();
            });
        }
        if (expectedPlayers < 0) return;
        Assert.True(Peers.StepUntil(() => Peers.All.All(p => p.Run(static () => MatchPeer.PlayerCount) == expectedPlayers), 300),
            "every peer's registry holds every player and bot");
        Peers.Step(5);
    }

    public void Dispose()
    {
        _peers?.Dispose();
        GC.SuppressFinalize(this);
    }
}
