using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Blackout.Benchmarks.Figures;

/// <summary>
/// The load generator child, so its own work never lands on the measured host's process:
/// <c>load reads BASE CONCURRENCY SECONDS</c> reads one lobby back to back from each connection and
/// prints <c>reads N</c> (per second); <c>load pollers BASE COUNT SECONDS</c> signs COUNT players in, four
/// to a lobby, then has each poll its lobby every 1.1 s (hosts heartbeat every 15 s) and prints
/// <c>polls N errors N p99ms N heartbeatp99ms N</c> (the heartbeats timed apart from the polls), the players in child processes of at
/// most 10,000 (<c>load pollers-part ...</c>). Against the echo the same routes answer without checking anything.
/// BASE may list several hosts of one database, comma-separated: players go to them in turn (shifted by one each
/// lobby, so lobby hosts and their heartbeats spread too), so a lobby's members sign in, join and poll through hosts
/// other than the one its host used.
/// </summary>
internal static class LoadGenerator
{
    private static readonly TimeSpan PollEvery = TimeSpan.FromSeconds(1.1);
    private static readonly TimeSpan HeartbeatEvery = TimeSpan.FromSeconds(15);

    public static async Task<int> Run(string[] args)
    {
        if (args[0] == "pollers" && args.Length == 4)
        {
            var (polls, errors, p99, beatP99) = await PollersAsync(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), double.Parse(args[3], CultureInfo.InvariantCulture));
            Console.WriteLine(FormattableString.Invariant($"polls {polls} errors {errors} p99ms {p99:0.###} heartbeatp99ms {beatP99:0.###}"));
            return 0;
        }
        var hosts = args[1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(a => { var http = NewClient(); http.BaseAddress = new Uri(a); return http; }).ToArray();
        var amount = int.Parse(args[2], CultureInfo.InvariantCulture);
        var seconds = double.Parse(args[3], CultureInfo.InvariantCulture);
        try
        {
            return await RunAsync(args, hosts, amount, seconds);
        }
        finally
        {
            foreach (var http in hosts) http.Dispose();
        }
    }

    private static async Task<int> RunAsync(string[] args, HttpClient[] hosts, int amount, double seconds)
    {
        switch (args[0])
        {
            case "reads":
                Console.WriteLine(FormattableString.Invariant($"reads {await ReadsAsync(hosts[0], amount, seconds):0}"));
                return 0;
            case "pollers-part" when args.Length == 6:
                await PollersPartAsync(hosts, int.Parse(args[4], CultureInfo.InvariantCulture), amount, seconds, int.Parse(args[5], CultureInfo.InvariantCulture));
                return 0;
            default:
                Console.Error.WriteLine($"No load named {args[0]}.");
                return 2;
        }
    }

    // Every connection is an open file on both ends, and a burst of polls opening one each ran this process
    // into its 20,000-file limit at 30,000 pollers; a bounded pool queues the burst instead, against either host.
    private const int MaxConnections = 1_000;

    private static HttpClient NewClient() => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = MaxConnections,
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(10),
        UseProxy = false,
    });

    private static async Task<double> ReadsAsync(HttpClient http, int concurrency, double seconds)
    {
        var (token, lobby) = await CreateLobbyAsync(http, "Reader");
        var path = "/v1/lobbies/" + lobby;
        Console.WriteLine("measuring");
        long reads = 0;
        var stop = Stopwatch.StartNew();
        var readers = Enumerable.Range(0, concurrency).Select(async _ =>
        {
            while (stop.Elapsed.TotalSeconds < seconds)
            {
                using var request = Get(path, token);
                using var response = await http.SendAsync(request);
                await response.Content.ReadAsByteArrayAsync();
                if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"GET {path} answered {(int)response.StatusCode}.");
                Interlocked.Increment(ref reads);
            }
        }).ToArray();
        await Task.WhenAll(readers);
        return reads / stop.Elapsed.TotalSeconds;
    }

    // One process's own scheduling became the tail above about 30,000 pollers (two bare echoes at 50,000: p99 46.6 ms
    // from one process, 4.8 ms from five of 10,000), so a larger count is split over processes, as players are.
    private const int PlayersPerPart = 10_000;

    // Latencies are counted in buckets of 10 us, so that parts can add theirs up.
    private const double BucketMs = 0.01;

    /// <summary>
    /// Runs the pollers in parts of at most <see cref="PlayersPerPart"/>, each a child process: all set up, then all
    /// start polling at once on "go", and their latencies are added up, so the answer is one run's.
    /// </summary>
    private static async Task<(long Polls, long Errors, double P99, double HeartbeatP99)> PollersAsync(string bases, int count, double seconds)
    {
        var parts = Math.Max(1, (count + PlayersPerPart - 1) / PlayersPerPart);
        // Whole lobbies in each part, so a lobby's players poll from one process, as one group would.
        var share = (count / parts + 3) / 4 * 4;
        var children = new List<Process>();
        try
        {
            for (int part = 0, first = 0; first < count; part++, first += share)
                children.Add(StartPart(bases, first, Math.Min(share, count - first), seconds, parts));
            var outputs = children.Select(c => new PartOutput(c)).ToArray();
            await Task.WhenAll(outputs.Select(o => o.Ready));
            if (outputs.Sum(o => o.BusyRetries) is var busy and > 0) Console.WriteLine($"// set-up: {busy} posts answered 503 and were sent again");
            foreach (var child in children)
            {
                await child.StandardInput.WriteLineAsync("go");
                await child.StandardInput.FlushAsync();
            }
            await Task.Delay(PollEvery * WarmupPeriods);
            Console.WriteLine("measuring");
            await Task.WhenAll(outputs.Select(o => o.Done));
            foreach (var child in children)
            {
                await child.WaitForExitAsync();
                if (child.ExitCode != 0) throw new InvalidOperationException($"A part of the load failed ({child.ExitCode}).");
            }
            var polls = Histogram.Sum(outputs.SelectMany(o => o.Seconds.Where(s => s.Key >= 0).Select(s => s.Value)));
            var beats = Histogram.Sum(outputs.Select(o => o.Beats));
            if (beats.Count > 0)
                Console.WriteLine(FormattableString.Invariant($"// heartbeats {beats.Count} p50 {beats.Percentile(0.5):0.##} ms p99 {beats.Percentile(0.99):0.##} ms"));
            // Where the slow polls fall in time tells a stall at start (cold copies) from a periodic one (a sweep, a collection).
            var bySecond = outputs.SelectMany(o => o.Seconds).GroupBy(s => s.Key)
                .Select(g => (Second: g.Key, Polls: Histogram.Sum(g.Select(s => s.Value)))).OrderByDescending(s => s.Polls.Percentile(0.99)).ToArray();
            string Slowest(IEnumerable<(int Second, Histogram Polls)> some) => string.Join(", ", some.Take(3).Select(s =>
                FormattableString.Invariant($"{s.Second} (p99 {s.Polls.Percentile(0.99):0.#} ms, max {s.Polls.Percentile(1):0.#} ms)")));
            // A host's first poll of each lobby reads the database; all players starting at once is a host's restart.
            Console.WriteLine("// warm-up, slowest seconds: " + Slowest(bySecond.Where(s => s.Second < 0)));
            Console.WriteLine("// p99 ms by second: " + string.Join(' ', bySecond.OrderBy(s => s.Second).Select(s =>
                FormattableString.Invariant($"{s.Second}:{s.Polls.Percentile(0.99):0.#}"))));
            Console.WriteLine("// slowest seconds: " + Slowest(bySecond.Where(s => s.Second >= 0)));
            return (polls.Count, outputs.Sum(o => o.Errors), polls.Count == 0 ? double.NaN : polls.Percentile(0.99), beats.Count == 0 ? double.NaN : beats.Percentile(0.99));
        }
        finally
        {
            foreach (var child in children)
            {
                if (!child.HasExited) child.Kill();
                child.Dispose();
            }
        }
    }

    // A started host owes every lobby a first read, and on a shared database each of two hosts owes every lobby one
    // (a lobby's members poll both). Two 2-core hosts at 80,000 players were behind for about 12 s after the start,
    // and eight periods let that backlog into the measured seconds; so that what is measured is a running host.
    // The warm-up's own seconds are printed.
    private const int WarmupPeriods = 16;

    private static Process StartPart(string bases, int first, int count, double seconds, int parts)
    {
        var start = LoadChild.Command(["load", "pollers-part", bases, Invariant(count), Invariant(seconds), Invariant(first), Invariant(parts)]);
        start.RedirectStandardInput = true;
        return Process.Start(start)!;
    }

    private static string Invariant(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);

    /// <summary>What one part prints, read as it comes: "ready" after its set-up, then its latencies and counts.</summary>
    private sealed class PartOutput
    {
        private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public PartOutput(Process child) => Done = ReadAsync(child);

        public Task Ready => _ready.Task;

        public Task Done { get; }

        public long BusyRetries { get; private set; }

        public long Errors { get; private set; }

        public Dictionary<int, Histogram> Seconds { get; } = [];

        public Histogram Beats { get; private set; } = new();

        private async Task ReadAsync(Process child)
        {
            try
            {
                while (await child.StandardOutput.ReadLineAsync() is { } line)
                {
                    var fields = line.Split(' ', 2);
                    switch (fields[0])
                    {
                        case "ready":
                            BusyRetries = long.Parse(fields[1], CultureInfo.InvariantCulture);
                            _ready.TrySetResult();
                            break;
                        case "second":
                            var rest = fields[1].Split(' ', 2);
                            Seconds[int.Parse(rest[0], CultureInfo.InvariantCulture)] = Histogram.Parse(rest.Length > 1 ? rest[1] : "");
                            break;
                        case "beats":
                            Beats = Histogram.Parse(fields.Length > 1 ? fields[1] : "");
                            break;
                        case "errors":
                            Errors = long.Parse(fields[1], CultureInfo.InvariantCulture);
                            break;
                        default:
                            Console.WriteLine(line);
                            break;
                    }
                }
            }
            finally
            {
                _ready.TrySetException(new InvalidOperationException("A part of the load ended before its set-up did."));
            }
        }
    }

    /// <summary>Latencies counted by bucket of <see cref="BucketMs"/>, written "bucket:count" separated by spaces.</summary>
    private sealed class Histogram
    {
        private readonly SortedDictionary<int, long> _buckets = [];

        public long Count { get; private set; }

        public void Add(double ms) => Add((int)Math.Min(ms / BucketMs, int.MaxValue), 1);

        private void Add(int bucket, long count)
        {
            _buckets[bucket] = _buckets.GetValueOrDefault(bucket) + count;
            Count += count;
        }

        /// <summary>The smallest latency that <paramref name="fraction"/> of all are at or below (the bucket's upper edge).</summary>
        public double Percentile(double fraction)
        {
            var rank = Math.Min(Count - 1, (long)(Count * fraction));
            long seen = 0;
            foreach (var (bucket, count) in _buckets)
            {
                seen += count;
                if (seen > rank) return (bucket + 1) * BucketMs;
            }
            return double.NaN;
        }

        public override string ToString() => string.Join(' ', _buckets.Select(b => Invariant(b.Key) + ":" + Invariant(b.Value)));

        public static Histogram Parse(string text)
        {
            var histogram = new Histogram();
            foreach (var pair in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var colon = pair.IndexOf(':');
                histogram.Add(int.Parse(pair.AsSpan(0, colon), CultureInfo.InvariantCulture), long.Parse(pair.AsSpan(colon + 1), CultureInfo.InvariantCulture));
            }
            return histogram;
        }

        public static Histogram Sum(IEnumerable<Histogram> parts)
        {
            var sum = new Histogram();
            foreach (var part in parts)
                foreach (var (bucket, count) in part._buckets)
                    sum.Add(bucket, count);
            return sum;
        }
    }

    /// <summary>
    /// One part of the pollers: players <paramref name="first"/> on, four to a lobby; "ready" once they are signed in
    /// and joined, then polling from a "go" on standard input; their latencies a line a second, then the heartbeats'.
    /// </summary>
    private static async Task PollersPartAsync(HttpClient[] hosts, int first, int count, double seconds, int parts)
    {
        // In turn, shifted by one each lobby: in plain turns every lobby's host (player 4i) went to the first host
        // with all the heartbeats, as no balancer would send them.
        HttpClient For(int player) => hosts[(player + player / 4) % hosts.Length];
        var players = new List<(HttpClient Http, string Token, string Lobby, bool Host)>(count);
        // The parts share the set-up's concurrency: several hosts' serializable creates collide more the more run at once.
        using (var gate = new SemaphoreSlim(Math.Max(16, 64 / parts)))
        {
            var lobbies = await Task.WhenAll(Enumerable.Range(first / 4, (count + 3) / 4).Select(async i =>
            {
                await gate.WaitAsync();
                try
                {
                    var hostHttp = For(i * 4);
                    var (hostToken, lobby) = await CreateLobbyAsync(hostHttp, "Host" + i);
                    var members = new List<(HttpClient, string)>();
                    for (var m = 1; m < 4 && i * 4 + m < first + count; m++)
                    {
                        var http = For(i * 4 + m);
                        var (playerId, token) = await SignInAsync(http, $"Member{i}-{m}");
                        await PostAsync(http, $"/v1/lobbies/{lobby}/join", new { player = new { id = playerId } }, token);
                        members.Add((http, token));
                    }
                    return (hostHttp, hostToken, lobby, members);
                }
                finally { gate.Release(); }
            }));
            foreach (var (hostHttp, hostToken, lobby, members) in lobbies)
            {
                players.Add((hostHttp, hostToken, lobby, true));
                players.AddRange(members.Select(m => (m.Item1, m.Item2, lobby, false)));
            }
        }

        Console.WriteLine(FormattableString.Invariant($"ready {_busyRetries}"));
        if (await Console.In.ReadLineAsync() != "go") return;
        // Warm-up, polled but not counted: every player's first poll, the connections the pool opens for them all at
        // once, a host's first compiles of the polling path, none of which a running host sees again. Errors count from the start.
        var warmup = PollEvery * WarmupPeriods;
        var latencies = new List<(int Second, double Ms)>[players.Count];
        var beats = new List<double>[players.Count];
        long errors = 0;
        var clock = Stopwatch.StartNew();
        var pollers = players.Select(async (p, i) =>
        {
            var mine = latencies[i] = [];
            var myBeats = beats[i] = [];
            // Spread the first polls over one period, as players who joined at different times would be.
            await Task.Delay(TimeSpan.FromSeconds(PollEvery.TotalSeconds * i / players.Count));
            var nextHeartbeat = clock.Elapsed + HeartbeatEvery * (i % 15 / 15.0);
            var next = clock.Elapsed;
            while (clock.Elapsed < warmup + TimeSpan.FromSeconds(seconds))
            {
                var counted = clock.Elapsed >= warmup;
                // A poll and a heartbeat are timed apart: a heartbeat is a write, and sent after a poll it is not the poll's wait.
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var request = Get("/v1/lobbies/" + p.Lobby, p.Token);
                    using var response = await p.Http.SendAsync(request);
                    await response.Content.ReadAsByteArrayAsync();
                    if (!response.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref errors);
                }
                mine.Add(((int)Math.Floor((clock.Elapsed - warmup).TotalSeconds), Stopwatch.GetElapsedTime(started).TotalMilliseconds));
                if (p.Host && clock.Elapsed >= nextHeartbeat)
                {
                    nextHeartbeat += HeartbeatEvery;
                    started = Stopwatch.GetTimestamp();
                    try
                    {
                        using var beat = Request(HttpMethod.Post, $"/v1/lobbies/{p.Lobby}/heartbeat", p.Token, new { });
                        using var answer = await p.Http.SendAsync(beat);
                        if (!answer.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                    }
                    catch (HttpRequestException)
                    {
                        Interlocked.Increment(ref errors);
                    }
                    if (counted) myBeats.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
                next += PollEvery;
                var wait = next - clock.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
            }
        }).ToArray();
        await Task.WhenAll(pollers);
        foreach (var second in latencies.SelectMany(l => l).GroupBy(l => l.Second).OrderBy(g => g.Key))
        {
            var histogram = new Histogram();
            foreach (var (_, ms) in second) histogram.Add(ms);
            Console.WriteLine(FormattableString.Invariant($"second {second.Key} {histogram}"));
        }
        var beatHistogram = new Histogram();
        foreach (var ms in beats.SelectMany(b => b)) beatHistogram.Add(ms);
        Console.WriteLine($"beats {beatHistogram}");
        Console.WriteLine(FormattableString.Invariant($"errors {errors}"));
    }

    private static HttpRequestMessage Get(string path, string token) => Request(HttpMethod.Get, path, token);

    private static HttpRequestMessage Request(HttpMethod method, string path, string? token, object? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (body is not null) request.Content = JsonContent.Create(body);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    /// <summary>A lobby shaped like the game's: a host with a skin, the map and mode, a member-only join code.</summary>
    private static async Task<(string Token, string Lobby)> CreateLobbyAsync(HttpClient http, string profile)
    {
        var (playerId, token) = await SignInAsync(http, profile);
        var lobby = await PostAsync(http, "/v1/lobbies", Cloud.BenchLobby.CreateBody("Bench lobby " + profile, 4, playerId), token);
        return (token, lobby.GetProperty("id").GetString()!);
    }

    private static async Task<(string PlayerId, string Token)> SignInAsync(HttpClient http, string profile)
    {
        var answer = await PostAsync(http, "/v1/auth/anonymous", new { profile }, token: null);
        return (answer.GetProperty("playerId").GetString()!, answer.GetProperty("accessToken").GetString()!);
    }

    private static long _busyRetries;

    /// <summary>
    /// Set-up posts; a 503 (several hosts' serializable transactions kept colliding) is sent again after its
    /// Retry-After, as the game would, so that the set-up reaches the polling part.
    /// </summary>
    private static async Task<JsonElement> PostAsync(HttpClient http, string path, object body, string? token)
    {
        for (var attempt = 1; ; attempt++)
        {
            using var request = Request(HttpMethod.Post, path, token, body);
            using var response = await http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            if (response.StatusCode == System.Net.HttpStatusCode.ServiceUnavailable && attempt < 20)
            {
                Interlocked.Increment(ref _busyRetries);
                await Task.Delay(response.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(1));
                continue;
            }
            if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"POST {path} answered {(int)response.StatusCode}: {text}");
            using var document = JsonDocument.Parse(text);
            return document.RootElement.Clone();
        }
    }
}
