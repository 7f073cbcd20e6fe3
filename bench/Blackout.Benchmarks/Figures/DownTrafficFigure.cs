using Blackout.Benchmarks.Net;

namespace Blackout.Benchmarks.Figures;

/// <summary>
/// Bytes the server hands the transport for each pure client, four moving players at 30 ticks, and that
/// against what the client has to learn: its own 40-byte reconcile record and a 16-byte pose (position,
/// packed rotation) of each other player per tick.
/// </summary>
internal static class DownTrafficFigure
{
    private const double PayloadPerSecond = 30 * (40 + 3 * 16);

    public static IEnumerable<Figure> Measure()
    {
        using var peers = BenchScenario.Start(4);
        var perClient = BenchScenario.BytesPerSecond(peers, seconds: 10).Average();
        return
        [
            new Figure("down_bytes_per_client", perClient, 2048, AtMost: true),
            new Figure("wire_over_payload", perClient / PayloadPerSecond, 1.15, AtMost: true),
        ];
    }
}
