using Blackout.Net.Tests.Scenario;
using Blackout.TestHarness;

namespace Blackout.Net.Tests.Multiplayer;

// Matches start, play and stop on four threads at once, the way parallel test classes run theirs, with the
// collector running between them. A harness whose stopped peers the runtime tears down under another
// thread's interface calls kills the test host here within a few rounds.
public sealed class PeerLifetimeTests
{
    private const int Threads = 8;
    private const int Rounds = 8;

    private static int PlayRound(int seed)
    {
        using var peers = new PeerGroup(1, typeof(PeerLifetimeTests).Assembly, seed);
        var exchange = peers.Exchange;
        peers.Host.Run(() =>
        {
            Peer.Create(exchange);
            Peer.StartHost();
        });
        peers.Clients[0].Run(() =>
        {
            Peer.Create(exchange);
            Peer.StartClient();
        });
        var admitted = peers.StepUntil(() => peers.All.All(p => p.Run(static () => Peer.ClientId) >= 0), 120);
        peers.Step(30);
        GC.Collect();
        return admitted ? 1 : 0;
    }

    [Fact]
    public async Task Matches_started_and_stopped_side_by_side_all_play_through()
    {
        var played = Enumerable.Range(0, Threads)
            .Select(t => Task.Factory.StartNew(() => Enumerable.Range(0, Rounds).Sum(r => PlayRound(t * Rounds + r)), TaskCreationOptions.LongRunning))
            .ToArray();

        Assert.Equal(Threads * Rounds, (await Task.WhenAll(played)).Sum());
    }
}
