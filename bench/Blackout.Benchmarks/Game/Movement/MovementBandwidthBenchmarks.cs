using BenchmarkDotNet.Attributes;
using Blackout.TestHarness;

namespace Blackout.Benchmarks.Game.Movement;

/// <summary>
/// What one player costs on the wire at 30 ticks per second: a host and one pure client that owns the
/// player, one frame per tick. Setup prints the bytes per second up (client to server: inputs and the
/// IsMove call) and down (server to client: reconcile records and the synchronized flags), walking and
/// standing, under 50 ms one-way latency (the owner resends the inputs the server has not yet confirmed, so
/// the upload grows with latency). The timed part is one tick of both peers, walking against standing as the baseline.
/// </summary>
[MemoryDiagnoser]
public class MovementBandwidthBenchmarks
{
    private const float Tick = 1f / 30f;

    private PeerGroup? _peers;

    [GlobalSetup]
    public void Setup()
    {
        _peers = Start();
        foreach (var walking in new[] { true, false })
        {
            var (up, down) = BytesPerSecond(_peers, walking, seconds: 5);
            Console.WriteLine($"// one {(walking ? "walking" : "standing")} player: {up:F0} B/s up, {down:F0} B/s down");
        }
    }

    [Benchmark(Baseline = true)]
    public void StandingTick() => StepTick(false);

    [Benchmark]
    public void WalkingTick() => StepTick(true);

    [GlobalCleanup]
    public void Cleanup() => _peers?.Dispose();

    private void StepTick(bool walking)
    {
        var client = _peers!.Clients[0];
        client.Run(() => MovementBenchPeer.SetWalking(walking));
        _peers.Step();
    }

    /// <summary>A host and one pure client owning the game's player, standing on a floor, one frame per tick.</summary>
    internal static PeerGroup Start()
    {
        var peers = new PeerGroup(1, typeof(MovementBandwidthBenchmarks).Assembly) { FrameSeconds = Tick };
        var exchange = peers.Exchange;
        exchange.Latency = 0.05;
        peers.Host.Run(() => MovementBenchPeer.Create(exchange, host: true));
        peers.Clients[0].Run(() => MovementBenchPeer.Create(exchange, host: false));
        peers.StepUntil(() => peers.All.All(p => p.Run(static () => MovementBenchPeer.ClientId) >= 0), 120);
        var owner = peers.Clients[0].Run(static () => MovementBenchPeer.ClientId);
        peers.Host.Run(() => MovementBenchPeer.Spawn(owner));
        peers.Step(30);
        return peers;
    }

    private static (double Up, double Down) BytesPerSecond(PeerGroup peers, bool walking, int seconds)
    {
        var (client, server) = peers.Clients[0].Run(static () => MovementBenchPeer.Endpoints());
        peers.Clients[0].Run(() => MovementBenchPeer.SetWalking(walking));
        peers.Step(30);
        var up = peers.Exchange.BytesSent(client, server);
        var down = peers.Exchange.BytesSent(server, client);
        peers.Step(30 * seconds);
        return ((peers.Exchange.BytesSent(client, server) - up) / (double)seconds,
            (peers.Exchange.BytesSent(server, client) - down) / (double)seconds);
    }
}
