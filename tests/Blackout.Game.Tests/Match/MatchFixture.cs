using Blackout.TestHarness;

namespace Blackout.Game.Tests.Match;

/// <summary>
/// A match with a host and some pure clients, each peer in its own load context: either a lobby match on
/// the Arena map, or an offline match on any map with four bots, every peer seeded so a run repeats.
/// </summary>
public abstract class MatchFixture : IDisposable
{
    private const int HostAndBots = 5;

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
            MatchPeer.StartHost(MatchPeer.Map);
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

    /// <summary>
    /// Starts the host of an offline match on <paramref name="map"/>, waits for its bots, then joins the
    /// clients one by one. <paramref name="holdBots"/> keeps the bots where a test puts them.
    /// </summary>
    protected void Start(string map, int clients = 0, int seed = 7, bool holdBots = false)
    {
        _peers = new PeerGroup(0, typeof(MatchFixture).Assembly);
        var exchange = Peers.Exchange;
        Host.Run(() =>
        {
            Random.InitState(seed);
            MatchPeer.Create(exchange);
            MatchPeer.StartHost(map);
        });
        Assert.True(Peers.StepUntil(() => Host.Run(static () => MatchPeer.PlayerCount) == HostAndBots, 300), "the host starts with its bots");
        if (holdBots) Host.Run(MatchPeer.HoldBots);
        for (var i = 0; i < clients; i++) Join(seed + 1 + i);
        // Every start ends a few frames after the last arrival, a join's or the host's own.
        if (clients == 0) Peers.Step(3);
    }

    /// <summary>Adds a pure client and waits until every peer has every player object.</summary>
    protected PeerHost Join(int seed = 0)
    {
        var exchange = Peers.Exchange;
        var peer = Peers.AddClient();
        peer.Run(() =>
        {
            Random.InitState(seed);
            MatchPeer.Create(exchange);
            MatchPeer.StartClient();
        });
        var players = Host.Run(static () => MatchPeer.PlayerCount) + 1;
        Assert.True(Peers.StepUntil(() => Peers.All.All(p => p.Run(static () => MatchPeer.PlayerCount) == players), 300), "the client joins");
        Peers.Step(3);
        return peer;
    }

    /// <summary>Repairs the generator of that index on the server.</summary>
    protected void Repair(int generator) => Host.Run(() => Objects.Generator.Generators[generator].CompleteRepair());

    public void Dispose()
    {
        _peers?.Dispose();
        GC.SuppressFinalize(this);
    }
}
