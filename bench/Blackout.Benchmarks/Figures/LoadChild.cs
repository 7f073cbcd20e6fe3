using System.Diagnostics;

namespace Blackout.Benchmarks.Figures;

/// <summary>Runs this executable's <c>load</c> command as a child process and returns its last line, with the CPU this process spent meanwhile (from the child's "measuring" line on, when it prints one).</summary>
internal static class LoadChild
{
    public static async Task<(string Line, TimeSpan ServerCpu, TimeSpan Wall)> RunAsync(params string[] load)
    {
        var path = Environment.ProcessPath!;
        var start = new ProcessStartInfo(path) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(path) == "dotnet") start.ArgumentList.Add(typeof(LoadChild).Assembly.Location);
        start.ArgumentList.Add("load");
        foreach (var a in load) start.ArgumentList.Add(a);
        var self = Process.GetCurrentProcess();
        var cpuBefore = self.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        while (await child.StandardOutput.ReadLineAsync() is { } line)
        {
            // The child says when its set-up ends, so sign-ins and joins stay out of the timed part.
            if (line == "measuring")
            {
                self.Refresh();
                cpuBefore = self.TotalProcessorTime;
                clock.Restart();
                continue;
            }
            output.AppendLine(line);
        }
        await child.WaitForExitAsync();
        self.Refresh();
        if (child.ExitCode != 0) throw new InvalidOperationException($"The load generator failed ({child.ExitCode}): {output}");
        return (output.ToString().Trim().Split('\n')[^1], self.TotalProcessorTime - cpuBefore, clock.Elapsed);
    }

    /// <summary>The number after <paramref name="key"/> in a load line such as "polls 10 errors 0 p99ms 3.2".</summary>
    public static double Value(string line, string key)
    {
        var parts = line.Split(' ');
        return double.Parse(parts[Array.IndexOf(parts, key) + 1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
