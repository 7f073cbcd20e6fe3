/*
 * Measures the network traffic of a real match by starting the services host and two peer
 * processes, then reading counters at two moments and subtracting. Measure drives it all in a
 * fixed order: services healthy, proxy listening, host peer, member peer, two timed windows,
 * poses, exit codes, figures. Child turns each peer's standard output into a queue of lines, so
 * the two sides talk by words such as "ready" and "poses" that WirePeer prints. Datagram counts
 * come from the proxy and payload counts from the member itself, and Window joins both. A run
 * whose peers fail or disagree on positions yields NaN instead of numbers.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Blackout.Benchmarks.Figures.Wire;

/// <summary>
/// Traffic as the wire sees it. The services host (with its relay), a host and a member copy of the game run as
/// processes of their own; the games reach the relay only through <see cref="UdpProxy"/>, which counts each game's
/// datagrams at its socket and gives the member's link the latency, jitter and loss of a poor connection (the
/// host's link is clean). The two players walk and turn, then stand, beside two bots and the maniac; the member's
/// bytes per second down and up in each window are the figures, against what its poses and records carry.
/// </summary>
internal static class WireFigure
{
    /// <summary>
    /// Waited out after each command and left out of the counts, so the change from walking to
    /// standing does not fall inside a window.
    /// </summary>
    private const int SettleSeconds = 5;
    private const int MovingSeconds = 20;
    private const int StandingSeconds = 15;

    /// <summary>
    /// Not an iterator: the whole run happens during the call, with at least 45 seconds of sleeping
    /// (5 + 20 + 5 + 15) on top of the start-up.
    /// </summary>
    public static IEnumerable<Figure> Measure()
    {
        var root = ServiceProcess.RepositoryRoot();
        var server = Path.Combine(root, "src/Blackout.Cloud.Server/bin/Release/net10.0/Blackout.Cloud.Server.dll");
        if (!File.Exists(server)) throw new FileNotFoundException("Build the services host first: dotnet build -c Release src/Blackout.Cloud.Server", server);
        var folder = Directory.CreateTempSubdirectory("blackout-wire-").FullName;
        var (httpPort, relayPort) = Ports();
        var url = new Uri($"http://127.0.0.1:{httpPort}");
        using var services = Start(folder, "dotnet", server, $"--urls={url}", $"--Cloud:Relay:Port={relayPort}",
            "--Cloud:Relay:PublicHost=127.0.0.2", $"--Cloud:DatabasePath={Path.Combine(folder, "cloud.db")}");
        // Each peer is added as soon as it has started, so the finally block also ends it when a
        // later wait throws.
        var peers = new List<Child>();
        try
        {
            WaitHealthy(url, services);
            using var proxy = new UdpProxy(new IPEndPoint(IPAddress.Parse("127.0.0.2"), relayPort), new IPEndPoint(IPAddress.Loopback, relayPort))
            {
                // Sessions are numbered by their first datagram: 0 is the host and stays clean, 1
                // is the member and gets the delay and loss.
                Impaired = index => index > 0,
            };
            var host = new Child(Start(folder, PeerCommand("host", url, "Host", folder)));
            peers.Add(host);
            // The member comes once the host is at the relay, so the proxy's first game is the host.
            host.WaitFor("hosting", TimeSpan.FromSeconds(90));
            var member = new Child(Start(folder, PeerCommand("member", url, "Member", folder)));
            peers.Add(member);
            host.WaitFor("ready", TimeSpan.FromSeconds(120));
            member.WaitFor("ready", TimeSpan.FromSeconds(120));
            // Take reads sessions 0 and 1 as host and member without checking again. A third
            // session would mean that some game used more than one socket, and its traffic would
            // be missing from the counts.
            if (proxy[1] is not { } memberLink || proxy[2] is not null) throw new InvalidOperationException("Expected two games at the relay.");

            foreach (var p in peers) p.Send("walk");
            var moving = Window(proxy, member, SettleSeconds, MovingSeconds);
            foreach (var p in peers) p.Send("stand");
            var standing = Window(proxy, member, SettleSeconds, StandingSeconds);
            // Asked while both players still stand, so the short time between the two answers does
            // not show up as distance.
            var hostPoses = host.Ask("poses");
            var memberPoses = member.Ask("poses");
            foreach (var p in peers) p.Send("quit");
            // ToArray makes each Exit run once, here; codes keeps the order of peers, host first.
            // A peer still running after its 20 seconds counts as -1.
            var codes = peers.Select(p => p.Exit(TimeSpan.FromSeconds(20))).ToArray();

            // Infinite when the peers do not list the same players, which then fails the 10 mm
            // limit below as well.
            var gap = LargestGap(hostPoses, memberPoses);
            Console.WriteLine($"// member link: {proxy.OneWayMs * 2:0} ms round trip to the relay, +-{proxy.JitterMs * 2:0} ms, {proxy.Loss:P0} loss each way; host link clean; 2 players, 2 bots, the maniac");
            foreach (var (what, w, seconds) in new[] { ("moving", moving, MovingSeconds), ("standing", standing, StandingSeconds) })
            {
                Console.WriteLine($"// member {what}, down: {w.MemberDown.TotalBytes / (double)seconds:0} B/s, {w.MemberDown.TotalDatagrams / (double)seconds:0.0} datagrams/s ({w.MemberDown.Breakdown(seconds)})");
                Console.WriteLine($"// member {what}, up: {w.MemberUp.TotalBytes / (double)seconds:0} B/s, {w.MemberUp.TotalDatagrams / (double)seconds:0.0} datagrams/s ({w.MemberUp.Breakdown(seconds)})");
                Console.WriteLine($"// host {what}: down {w.HostDown.TotalBytes / (double)seconds:0} B/s, up {w.HostUp.TotalBytes / (double)seconds:0} B/s; member received {w.Poses / (double)seconds:0.0} poses/s, {w.Records / (double)seconds:0.0} records/s, {w.StateBytes / (double)seconds:0} B/s of other state");
            }
            Console.WriteLine($"// standing: the member sees both players within {gap:0} mm (horizontally) of where the host has them (id:x:y:z mm, host {hostPoses}, member {memberPoses}); exit codes host {codes[0]}, member {codes[1]}");
            var failed = codes.Any(c => c != 0) || gap > 10;
            // NaN keeps a broken run from passing as low traffic: a peer that crashed would
            // otherwise give a fine, small rate.
            double Rate(long bytes, int seconds) => failed ? double.NaN : bytes / (double)seconds;
            // Everything the member's game read: the poses and records at their own size, and the other state (what the
            // bots and the maniac do: repairs, the jail) as it was sent, which varies from run to run.
            var carried = moving.Poses * 16.0 + moving.Records * 40.0 + moving.StateBytes;
            // With 1000 poses, 100 records and no other state, carried is 16000 + 4000 = 20000
            // bytes; 22000 bytes down then give a ratio of 1.1, under the limit of 1.15. The ratio
            // covers the moving window only, and carried == 0 gives NaN instead of a division by
            // zero.
            return
            [
                new Figure("down_bytes_moving", Rate(moving.MemberDown.TotalBytes, MovingSeconds), 2048, AtMost: true),
                new Figure("up_bytes_moving", Rate(moving.MemberUp.TotalBytes, MovingSeconds), 1536, AtMost: true),
                new Figure("down_bytes_standing", Rate(standing.MemberDown.TotalBytes, StandingSeconds), 1024, AtMost: true),
                new Figure("up_bytes_standing", Rate(standing.MemberUp.TotalBytes, StandingSeconds), 768, AtMost: true),
                new Figure("wire_over_payload", failed || carried == 0 ? double.NaN : moving.MemberDown.TotalBytes / carried, 1.15, AtMost: true),
            ];
        }
        finally
        {
            // The processes go before the folder, since it is their working directory and holds
            // the host's database.
            foreach (var p in peers) p.Dispose();
            Stop(services);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Holds running totals when it comes from Take and the differences of two such totals when it
    /// comes from Window.
    /// </summary>
    private sealed record Counts(WireCount MemberDown, WireCount MemberUp, WireCount HostDown, WireCount HostUp, long Poses, long Records, long StateBytes);

    /// <summary>
    /// Blocks for settle plus seconds. Only the difference of the two readings counts, so traffic
    /// from joining and settling drops out.
    /// </summary>
    private static Counts Window(UdpProxy proxy, Child member, int settle, int seconds)
    {
        Thread.Sleep(TimeSpan.FromSeconds(settle));
        var before = Take(proxy, member);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var after = Take(proxy, member);
        return new Counts(after.MemberDown - before.MemberDown, after.MemberUp - before.MemberUp,
            after.HostDown - before.HostDown, after.HostUp - before.HostUp, after.Poses - before.Poses, after.Records - before.Records,
            after.StateBytes - before.StateBytes);
    }

    private static Counts Take(UdpProxy proxy, Child member)
    {
        // The answer is three numbers in the order poses, records, state bytes: "received 1200 40
        // 9000" arrives here as "1200 40 9000".
        var received = member.Ask("received").Split(' ');
        // The proxy counts a datagram before it decides to drop it, so the member's down bytes
        // include those that never arrive, while the poses and records are what its game reports
        // as received.
        return new Counts(proxy[1]!.Down.Take(), proxy[1]!.Up.Take(), proxy[0]!.Down.Take(), proxy[0]!.Up.Take(),
            long.Parse(received[0], CultureInfo.InvariantCulture), long.Parse(received[1], CultureInfo.InvariantCulture),
            long.Parse(received[2], CultureInfo.InvariantCulture));
    }

    // Largest horizontal distance in millimetres between where the two peers see the same player; infinite when one
    // misses one. Height is left out: the server's extra gravity holds a standing body a centimetre or two into the
    // floor, where the owner's own copy, which has none, does not go.
    private static double LargestGap(string a, string b)
    {
        // Each entry is id:x:y:z, so index 0 is x and index 2 is z in the array. A repeated id
        // would make ToDictionary throw.
        static Dictionary<string, double[]> Parse(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split(':')).ToDictionary(p => p[0], p => p[1..].Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray());
        var (x, y) = (Parse(a), Parse(b));
        if (x.Count == 0 || !x.Keys.ToHashSet().SetEquals(y.Keys)) return double.PositiveInfinity;
        // For host "5:1000:0:2000" and member "5:1003:18:2004" the offsets are 3 and 4, so the gap
        // is 5 mm; the 18 mm in height do not count.
        return x.Max(kv => Math.Sqrt(Math.Pow(kv.Value[0] - y[kv.Key][0], 2) + Math.Pow(kv.Value[2] - y[kv.Key][2], 2)));
    }

    /// <summary>
    /// Runs this same program again in its wire-peer mode. The name must stay the last argument,
    /// because Start takes the peer's data folder from it, and that is the folder created here.
    /// </summary>
    private static string[] PeerCommand(string role, Uri url, string name, string folder)
    {
        var path = Environment.ProcessPath!;
        var args = new List<string>();
        // Under the dotnet launcher the process path is dotnet itself, which needs the assembly as
        // its first argument; a native executable does not.
        if (Path.GetFileNameWithoutExtension(path) == "dotnet") args.Add(typeof(WireFigure).Assembly.Location);
        args.AddRange(["wire-peer", role, url.ToString(), name]);
        Directory.CreateDirectory(Path.Combine(folder, name));
        return [path, .. args];
    }

    private static Process Start(string folder, params string[] command)
    {
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var a in command[1..]) start.ArgumentList.Add(a);
        var name = command.Length > 4 ? command[^1] : "services";
        start.Environment["BLACKOUT_DATA_DIR"] = Path.Combine(folder, name);
        return Process.Start(start)!;
    }

    /// <summary>
    /// A refused connection or a timed-out request means "not yet" and is tried again after 200 ms,
    /// as is an answer without a success status. An early exit of the process ends the wait at
    /// once, with its error output in the message.
    /// </summary>
    private static void WaitHealthy(Uri url, Process services)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (services.HasExited) throw new InvalidOperationException("The services host exited: " + services.StandardError.ReadToEnd());
            try
            {
                if (http.GetAsync(new Uri(url, "/healthz")).GetAwaiter().GetResult().IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            Thread.Sleep(200);
        }
        throw new TimeoutException("The services host did not answer.");
    }

    /// <summary>
    /// Ends a process whether or not it has already exited, then releases it. The wait after Kill
    /// matters because killing does not finish at once, and files still open could keep the folder
    /// from being deleted.
    /// </summary>
    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    // BLACKOUT_FIGURE_WIRE_PORTS=HTTP,UDP when set, else two free ones.
    private static (int Http, int Udp) Ports()
    {
        // Just two comma-separated parts match, as in "5000,5001"; with any other count the free
        // ports below are used, and a part that is not a number throws.
        if (Environment.GetEnvironmentVariable("BLACKOUT_FIGURE_WIRE_PORTS") is { } set && set.Split(',') is [var h, var u])
            return (int.Parse(h, CultureInfo.InvariantCulture), int.Parse(u, CultureInfo.InvariantCulture));
        // Port 0 lets the system choose. Both sockets close on return, which frees the ports for
        // the processes that will bind them.
        using var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        using var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        udp.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return (((IPEndPoint)tcp.LocalEndpoint).Port, ((IPEndPoint)udp.LocalEndPoint!).Port);
    }

    /// <summary>A game process: lines to its standard input, answers from its standard output.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        private readonly System.Collections.Concurrent.BlockingCollection<string> _lines = [];
        private readonly System.Text.StringBuilder _errors = new();

        /// <summary>
        /// One thread per stream, so that neither pipe fills up and blocks the game while the
        /// figure sleeps through a window.
        /// </summary>
        public Child(Process process)
        {
            _process = process;
            new Thread(() =>
            {
                while (process.StandardOutput.ReadLine() is { } line) _lines.Add(line);
                // Marks the end of output, so WaitFor can give up as soon as the game is gone
                // instead of sitting out its timeout.
                _lines.CompleteAdding();
            }) { IsBackground = true }.Start();
            new Thread(() =>
            {
                while (process.StandardError.ReadLine() is { } line) lock (_errors) _errors.AppendLine(line);
            }) { IsBackground = true }.Start();
        }

        public void Send(string command)
        {
            _process.StandardInput.WriteLine(command);
            _process.StandardInput.Flush();
        }

        /// <summary>
        /// Relies on the game beginning its answer with the command and one space, which are cut
        /// off here. It suits commands that answer; "walk" and "stand" print nothing and go through
        /// Send.
        /// </summary>
        public string Ask(string command)
        {
            Send(command);
            var line = WaitFor(command, TimeSpan.FromSeconds(10));
            return line[(command.Length + 1)..];
        }

        /// <summary>
        /// Lines that do not match are taken and lost, so waits must follow the order in which the
        /// game prints: "hosting" before "ready".
        /// </summary>
        public string WaitFor(string start, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < timeout)
            {
                if (_lines.TryTake(out var line, 100))
                {
                    if (line.StartsWith(start, StringComparison.Ordinal)) return line;
                    continue;
                }
                // True only once output has ended and the queue is empty, so lines printed just
                // before an exit are still looked at.
                if (_lines.IsCompleted) break;
            }
            lock (_errors) throw new TimeoutException($"No '{start}' from the game: {_errors}");
        }

        /// <summary>
        /// Does not kill a game that overstays; Dispose does that later.
        /// </summary>
        public int Exit(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout)) return -1;
            if (_process.ExitCode != 0) lock (_errors) Console.WriteLine("// a game failed: " + _errors.ToString().Replace('\n', ' '));
            return _process.ExitCode;
        }

        public void Dispose() => Stop(_process);
    }
}
