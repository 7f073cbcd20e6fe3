using BenchmarkDotNet.Attributes;
using Blackout.TestHarness;

namespace Blackout.Benchmarks.Net;

/// <summary>
/// The host's tick with 64 networked moving objects (and with 4), and the bytes the server
/// sends each pure client per second for four moving players at 30 ticks per second. Peers run in their
/// own load contexts over the in-memory exchange, one frame per tick.
/// </summary>
[MemoryDiagnoser]
public class NetworkBenchmarks
{
    private PeerGroup? _peers;

    [Params(4, 64)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _peers = BenchScenario.Start(Objects);
        var perSecond = BenchScenario.BytesPerSecond(_peers, 5);
        Console.WriteLine($"// {Objects} objects: bytes per second to each client: {string.Join(", ", perSecond.Select(v => v.ToString("F0")))}");
    }

    [Benchmark]
    public void ServerTick() => _peers!.Host.Step(1f / 30f);

    // The clients take what the tick sent, so the exchange does not pile up across iterations.
    [IterationCleanup]
    public void Drain()
    {
        _peers!.Exchange.Advance(1f / 30f);
        foreach (var c in _peers.Clients) c.Step(1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup() => _peers?.Dispose();
}
