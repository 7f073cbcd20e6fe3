using Blackout.Benchmarks.Net;

namespace Blackout.Benchmarks.Figures;

/// <summary>
/// The fast check: bytes the server hands the in-memory transport for each pure client, four moving players at
/// 30 ticks, one send a tick. No relay frame, seal, LiteNetLib header, acknowledgement or ping is in it; the wire
/// figure (<see cref="Wire.WireFigure"/>) counts those.
/// </summary>
internal static class DownTrafficFigure
{
    public static IEnumerable<Figure> Measure()
    {
        using var peers = BenchScenario.Start(4);
        var perClient = BenchScenario.BytesPerSecond(peers, seconds: 10).Average();
        return [new Figure("handed_bytes_per_client", perClient, 2048, AtMost: true)];
    }
}
