using Blackout.TestHarness;

namespace Blackout.Benchmarks.Net;

/// <summary>A host with three pure clients, four moving players and ownerless movers up to a count.</summary>
public static class BenchScenario
{
    public static PeerGroup Start(int objects)
    {
        var peers = new PeerGroup(3, typeof(BenchScenario).Assembly) { FrameSeconds = 1f / 30f };
        var exchange = peers.Exchange;
        peers.Host.Run(() => BenchPeer.Create(exchange, host: true));
        foreach (var c in peers.Clients) c.Run(() => BenchPeer.Create(exchange, host: false));
        peers.StepUntil(() => peers.All.All(p => p.Run(static () => BenchPeer.ClientId) >= 0), 120);
        var owners = peers.All.Select(p => p.Run(static () => BenchPeer.ClientId)).ToList();
        while (owners.Count < objects) owners.Add(-1);
        var ownerArray = owners.ToArray();
        peers.Host.Run(() => BenchPeer.SpawnFor(ownerArray));
        peers.Step(30);
        return peers;
    }

    /// <summary>Bytes the server sent each pure client per second, over <paramref name="seconds"/> of play.</summary>
    public static double[] BytesPerSecond(PeerGroup peers, int seconds)
    {
        var before = peers.Host.Run(static () => BenchPeer.BytesToRemoteClients());
        peers.Step(30 * seconds);
        var after = peers.Host.Run(static () => BenchPeer.BytesToRemoteClients());
        return [.. after.Zip(before, (a, b) => (a - b) / (double)seconds)];
    }
}
