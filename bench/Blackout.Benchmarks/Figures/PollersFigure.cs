using System.Globalization;
using Blackout.Benchmarks.Cloud;

namespace Blackout.Benchmarks.Figures;

/// <summary>
/// Players polling their lobby every 1.1 s, each with its own token, hosts heartbeating every 15 s, the
/// load generator in its own process, first against the echo of the same routes, then the real host.
/// The figure is the number of pollers held: all of them when the host answers with no error, p99 under
/// 20 ms and at most twice the echo's CPU, else 0. BLACKOUT_FIGURE_POLLERS sets the count (30,000).
/// </summary>
internal static class PollersFigure
{
    private const string Seconds = "20";

    public static async Task<Figure> MeasureAsync()
    {
        var count = int.TryParse(Environment.GetEnvironmentVariable("BLACKOUT_FIGURE_POLLERS"), CultureInfo.InvariantCulture, out var n) ? n : 30_000;
        await using var cloud = await LoopbackCloud.StartAsync();
        await using var echo = await RouteEcho.StartAsync(await LobbyFigure.LobbyBodyAsync(cloud));
        var amount = count.ToString(CultureInfo.InvariantCulture);
        var (echoLine, echoCpu, _) = await LoadChild.RunAsync("pollers", echo.BaseAddress.ToString(), amount, Seconds);
        var (hostLine, hostCpu, _) = await LoadChild.RunAsync("pollers", cloud.BaseAddress.ToString(), amount, Seconds);
        // Set-up (sign-ins, lobbies, joins) is in both CPU figures; against the echo it costs next to nothing.
        var cpuRatio = hostCpu / echoCpu;
        Console.WriteLine($"// {count} pollers: echo {echoLine} cpu {echoCpu.TotalSeconds:0.0} s; host {hostLine} cpu {hostCpu.TotalSeconds:0.0} s ({cpuRatio:0.00} x)");
        var held = LoadChild.Value(hostLine, "errors") == 0 && LoadChild.Value(hostLine, "p99ms") < 20 && cpuRatio <= 2;
        return new Figure("pollers_held", held ? count : 0, 30_000, AtMost: false);
    }
}
