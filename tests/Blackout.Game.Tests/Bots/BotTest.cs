using Blackout.Game.Tests.Match;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Bots;

/// <summary>An offline match with its four bots: a host and some pure clients, each peer seeded so a run repeats.</summary>
public abstract class BotTest : IDisposable
{
    private PeerGroup? _peers;

    protected PeerGroup Peers => _peers ?? throw new InvalidOperationException("Call Start first.");

    protected PeerHost Host => Peers.Host;

    protected PeerHost Client(int index) => Peers.Clients[index];

    /// <summary>Starts the host on <paramref name="map"/>, then the clients, and waits until every peer holds every player and bot.</summary>
    protected void Start(string map, int clients = 0, int seed = 7)
    {
        _peers = new PeerGroup(0, typeof(BotTest).Assembly);
        var exchange = Peers.Exchange;
        Host.Run(() => BotPeer.Create(exchange, map, seed));
        Assert.True(Peers.StepUntil(() => Host.Run(static () => MatchPeer.PlayerCount) == 5, 300), "the host starts with its bots");
        for (var i = 0; i < clients; i++)
        {
            var peer = Peers.AddClient();
            var clientSeed = seed + 1 + i;
            peer.Run(() => BotPeer.Create(exchange, null, clientSeed));
        }
        var players = 5 + clients;
        Assert.True(Peers.StepUntil(() => Peers.All.All(p => p.Run(static () => MatchPeer.PlayerCount) == players), 300), "every peer holds every player");
        Peers.Step(3);
    }

    public void Dispose()
    {
        _peers?.Dispose();
        GC.SuppressFinalize(this);
    }
}
