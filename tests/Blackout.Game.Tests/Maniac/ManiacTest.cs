using Blackout.Game.Tests.Match;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Maniac;

/// <summary>An offline match on the Lair map: a host, some pure clients, four bots in the pen.</summary>
public abstract class ManiacTest : IDisposable
{
    private PeerGroup? _peers;

    protected PeerGroup Peers => _peers ?? throw new InvalidOperationException("Call Start first.");

    protected PeerHost Host => Peers.Host;

    protected void Start(int clients)
    {
        _peers = new PeerGroup(0, typeof(ManiacTest).Assembly);
        var exchange = Peers.Exchange;
        Host.Run(() =>
        {
            MatchPeer.Create(exchange);
            ManiacPeer.StartHost();
        });
        Assert.True(Peers.StepUntil(() => Host.Run(static () => MatchPeer.PlayerCount) == 5, 300), "the host starts with its bots");
        // The tests place the bots where the maniac should find them; walking off would spoil that.
        Host.Run(MatchPeer.HoldBots);
        for (var i = 0; i < clients; i++) Join();
    }

    /// <summary>Adds a pure client and waits until it has every player object.</summary>
    protected PeerHost Join()
    {
        var exchange = Peers.Exchange;
        var peer = Peers.AddClient();
        peer.Run(() =>
        {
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
