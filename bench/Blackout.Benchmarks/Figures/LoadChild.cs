using System.Diagnostics;

namespace Blackout.Benchmarks.Figures;

/// <summary>Runs this executable's <c>load</c> command as a child process and returns its last line, with the CPU the measured server spent meanwhile (from the child's "measuring" line on, when it prints one).</summary>
internal static class LoadChild
{
    public static async Task<(string Line, TimeSpan ServerCpu, TimeSpan Wall)> RunAsync(ServiceProcess server, params string[] load)
    {
        var start = Command(["load", .. load]);
        var cpuBefore = server.Cpu;
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        while (await child.StandardOutput.ReadLineAsync() is { } line)
        {
            // The child says when its set-up ends, so sign-ins and joins stay out of the timed part.
            if (line == "measuring")
            {
                cpuBefore = server.Cpu;
                clock.Restart();
                continue;
            }
            output.AppendLine(line);
        }
        var cpu = server.Cpu - cpuBefore;
        var wall = clock.Elapsed;
        await child.WaitForExitAsync();
        if (child.ExitCode != 0) throw new InvalidOperationException($"The load generator failed ({child.ExitCode}): {output}");
        return (output.ToString().Trim().Split('\n')[^1], cpu, wall);
    }

    /// <summary>This executable with <paramref name="args"/>, its output read by the caller.</summary>
    public static ProcessStartInfo Command(string[] args)
    {
        var path = Environment.ProcessPath!;
        var start = new ProcessStartInfo(path) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(path) == "dotnet") start.ArgumentList.Add(typeof(LoadChild).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Many load processes share the load's cores; spinning idle workers took a quarter of their CPU.
        start.Environment["DOTNET_ThreadPool_UnfairSemaphoreSpinLimit"] = "0";
        return start;
    }

    /// <summary>The number after <paramref name="key"/> in a load line such as "polls 10 errors 0 p99ms 3.2".</summary>
    public static double Value(string line, string key)
    {
        var parts = line.Split(' ');
        return double.Parse(parts[Array.IndexOf(parts, key) + 1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
