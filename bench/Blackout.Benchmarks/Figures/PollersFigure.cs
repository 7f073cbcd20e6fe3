using System.Globalization;

namespace Blackout.Benchmarks.Figures;

/// <summary>
/// Players polling their lobby every 1.1 s, each with its own token, hosts heartbeating every 15 s, against the
/// stand-alone host (a fresh one, on a fresh SQLite file, for each count) and, in the same run, the echo of the
/// same routes; host, echo and load generator are processes of their own. Counts go up a ladder (10,000, 20,000,
/// 30,000, 50,000, or the comma-separated BLACKOUT_FIGURE_POLLERS) while the host holds them: no error, p99
/// under 20 ms and within 3 x the echo's, and at most twice the echo's CPU. The figure is the largest count held.
/// </summary>
internal static class PollersFigure
{
    private const string Seconds = "20";

    public static async Task<Figure> MeasureAsync()
    {
        var ladder = (Environment.GetEnvironmentVariable("BLACKOUT_FIGURE_POLLERS") is { Length: > 0 } given ? given : "10000,20000,30000,50000")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        var held = 0;
        string? body = null;
        foreach (var count in ladder)
        {
            var amount = count.ToString(CultureInfo.InvariantCulture);
            string echoLine, hostLine;
            TimeSpan echoCpu, hostCpu;
            await using (var host = await ServiceProcess.StartHostAsync())
            {
                body ??= await LobbyFigure.LobbyBodyAsync(host);
                await using (var echo = await ServiceProcess.StartEchoAsync(body))
                    (echoLine, echoCpu, _) = await LoadChild.RunAsync(echo, "pollers", echo.BaseAddress.ToString(), amount, Seconds);
                (hostLine, hostCpu, _) = await LoadChild.RunAsync(host, "pollers", host.BaseAddress.ToString(), amount, Seconds);
            }
            var cpuRatio = hostCpu / echoCpu;
            var p99 = LoadChild.Value(hostLine, "p99ms");
            var p99Ratio = p99 / LoadChild.Value(echoLine, "p99ms");
            var ok = LoadChild.Value(hostLine, "errors") == 0 && p99 < 20 && p99Ratio <= 3 && cpuRatio <= 2;
            Console.WriteLine(FormattableString.Invariant(
                $"// {count} pollers: echo {echoLine} cpu {echoCpu.TotalSeconds:0.0} s; host {hostLine} cpu {hostCpu.TotalSeconds:0.0} s; host/echo p99 {p99Ratio:0.00} x, cpu {cpuRatio:0.00} x: {(ok ? "held" : "not held")}"));
            if (!ok) break;
            held = count;
        }
        return new Figure("pollers_held", held, 30_000, AtMost: false);
    }
}
