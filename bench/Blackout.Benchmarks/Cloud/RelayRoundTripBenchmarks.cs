using BenchmarkDotNet.Attributes;

namespace Blackout.Benchmarks.Cloud;

/// <summary>
/// One 32-byte unreliable message bounced on loopback and timed until its echo is back: host → relay →
/// member → relay → host through the real host's relay with <c>RelayClient</c>, plain and sealed end to
/// end, against the same bounce between two LiteNetLib managers connected directly. Everything is polled
/// by spinning on the benchmark thread; the relay forwards on its own receive thread as it does in play.
/// </summary>
[MemoryDiagnoser]
// Not sealed: BenchmarkDotNet runs a generated subclass.
public class RelayRoundTripBenchmarks
{
    private const int RoundTrips = 64;

    private LoopbackCloud? _cloud;
    private IRoundTripper? _pair;

    /// <summary>
    /// LiteNetLib's send tick on every manager in the path: 15 ms is its default and what the game runs
    /// with; at 1 ms the waits for ticks shrink and the relay's own work shows.
    /// </summary>
    [Params(15, 1)]
    public int TickMs { get; set; }

    [GlobalSetup(Target = nameof(Direct))]
    public void SetupDirect()
    {
        var pair = new DirectPair();
        _pair = pair;
        pair.Connect(TickMs);
    }

    [GlobalSetup(Target = nameof(RelayPlain))]
    public Task SetupPlainAsync() => SetupRelayAsync(encrypted: false);

    [GlobalSetup(Target = nameof(RelayEncrypted))]
    public Task SetupEncryptedAsync() => SetupRelayAsync(encrypted: true);

    [Benchmark(Baseline = true, OperationsPerInvoke = RoundTrips)]
    public void Direct() => Bounce();

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public void RelayPlain() => Bounce();

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public void RelayEncrypted() => Bounce();

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        if (_pair is not null)
        {
            // A resend costs a 200 ms wait inside one round trip: say so next to the numbers.
            Console.WriteLine($"// {_pair.GetType().Name}: {_pair.Resends} round trips resent after a loss");
            _pair.Dispose();
        }
        if (_cloud is not null)
            await _cloud.DisposeAsync();
    }

    private async Task SetupRelayAsync(bool encrypted)
    {
        _cloud = await LoopbackCloud.StartAsync();
        var pair = new RelayPair();
        _pair = pair;
        await pair.ConnectAsync(_cloud, encrypted, TickMs);
    }

    private void Bounce()
    {
        for (var i = 0; i < RoundTrips; i++)
            _pair!.RoundTrip();
    }
}
