using System.Diagnostics;
using Blackout.Benchmarks.Cloud;

namespace Blackout.Benchmarks.Figures;

/// <summary>
/// Relayed round trip (host, relay, member, relay, host) against twice a direct LiteNetLib round trip, on
/// loopback at the game's send tick; blocks of each alternate so both see the same machine load, and the
/// medians are compared.
/// </summary>
internal static class RelayFigure
{
    private const int TickMs = 15;
    private const int Blocks = 20;
    private const int PerBlock = 100;

    public static Figure Measure()
    {
        using var direct = new DirectPair();
        direct.Connect(TickMs);
        var cloud = LoopbackCloud.StartAsync().GetAwaiter().GetResult();
        try
        {
            using var relay = new RelayPair();
            relay.ConnectAsync(cloud, encrypted: false, TickMs).GetAwaiter().GetResult();
            var directTimes = new List<double>();
            var relayTimes = new List<double>();
            Time(direct, PerBlock);
            Time(relay, PerBlock);
            for (var i = 0; i < Blocks; i++)
            {
                directTimes.AddRange(Time(direct, PerBlock));
                relayTimes.AddRange(Time(relay, PerBlock));
            }
            var d = Median(directTimes);
            var r = Median(relayTimes);
            Console.WriteLine($"// round trip median: direct {d * 1e6:0} us, relayed {r * 1e6:0} us; resent {direct.Resends} direct, {relay.Resends} relayed");
            return new Figure("relay_over_direct", r / (2 * d), 1.2, AtMost: true);
        }
        finally
        {
            cloud.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static double[] Time(IRoundTripper pair, int count)
    {
        var times = new double[count];
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            pair.RoundTrip();
            times[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        return times;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
