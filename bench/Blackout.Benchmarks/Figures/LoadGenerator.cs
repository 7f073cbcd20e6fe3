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
/// <c>polls N errors N p99ms N</c>. Against the echo the same routes answer without checking anything.
/// BASE may list several hosts of one database, comma-separated: players go to them in turn, so a lobby's
/// members sign in, join and poll through hosts other than the one its host used.
/// </summary>
internal static class LoadGenerator
{
    private static readonly TimeSpan PollEvery = TimeSpan.FromSeconds(1.1);
    private static readonly TimeSpan HeartbeatEvery = TimeSpan.FromSeconds(15);

    public static async Task<int> Run(string[] args)
    {
        var hosts = args[1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(a => { var http = NewClient(); http.BaseAddress = new Uri(a); return http; }).ToArray();
        var amount = int.Parse(args[2], CultureInfo.InvariantCulture);
        var seconds = double.Parse(args[3], CultureInfo.InvariantCulture);
        try
        {
            return await RunAsync(args[0], hosts, amount, seconds);
        }
        finally
        {
            foreach (var http in hosts) http.Dispose();
        }
    }

    private static async Task<int> RunAsync(string load, HttpClient[] hosts, int amount, double seconds)
    {
        switch (load)
        {
            case "reads":
                Console.WriteLine(FormattableString.Invariant($"reads {await ReadsAsync(hosts[0], amount, seconds):0}"));
                return 0;
            case "pollers":
                var (polls, errors, p99) = await PollersAsync(hosts, amount, seconds);
                Console.WriteLine(FormattableString.Invariant($"polls {polls} errors {errors} p99ms {p99:0.###}"));
                return 0;
            default:
                Console.Error.WriteLine($"No load named {load}.");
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

    private static async Task<(long Polls, long Errors, double P99)> PollersAsync(HttpClient[] hosts, int count, double seconds)
    {
        HttpClient For(int player) => hosts[player % hosts.Length];
        var players = new List<(HttpClient Http, string Token, string Lobby, bool Host)>(count);
        using (var gate = new SemaphoreSlim(64))
        {
            var lobbies = await Task.WhenAll(Enumerable.Range(0, (count + 3) / 4).Select(async i =>
            {
                await gate.WaitAsync();
                try
                {
                    var hostHttp = For(i * 4);
                    var (hostToken, lobby) = await CreateLobbyAsync(hostHttp, "Host" + i);
                    var members = new List<(HttpClient, string)>();
                    for (var m = 1; m < 4 && i * 4 + m < count; m++)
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

        if (_busyRetries > 0) Console.WriteLine($"// set-up: {_busyRetries} posts answered 503 and were sent again");
        // Three periods of warm-up, polled but not counted: every player's first poll, the connections the pool opens
        // for them all at once, a host's first compiles of the polling path, none of which a running host sees again.
        // One period was not enough on PostgreSQL, whose hosts' second period still stalled. Errors count from the start.
        var warmup = PollEvery * 3;
        var latencies = new List<(int Second, double Ms)>[players.Count];
        long errors = 0;
        var clock = Stopwatch.StartNew();
        var warm = Task.Delay(warmup).ContinueWith(_ => Console.WriteLine("measuring"), TaskScheduler.Default);
        var pollers = players.Select(async (p, i) =>
        {
            var mine = latencies[i] = [];
            // Spread the first polls over one period, as players who joined at different times would be.
            await Task.Delay(TimeSpan.FromSeconds(PollEvery.TotalSeconds * i / players.Count));
            var nextHeartbeat = clock.Elapsed + HeartbeatEvery * (i % 15 / 15.0);
            var next = clock.Elapsed;
            while (clock.Elapsed < warmup + TimeSpan.FromSeconds(seconds))
            {
                var started = Stopwatch.GetTimestamp();
                var counted = clock.Elapsed >= warmup;
                try
                {
                    using var request = Get("/v1/lobbies/" + p.Lobby, p.Token);
                    using var response = await p.Http.SendAsync(request);
                    await response.Content.ReadAsByteArrayAsync();
                    if (!response.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                    if (p.Host && clock.Elapsed >= nextHeartbeat)
                    {
                        nextHeartbeat += HeartbeatEvery;
                        using var beat = Request(HttpMethod.Post, $"/v1/lobbies/{p.Lobby}/heartbeat", p.Token, new { });
                        using var answer = await p.Http.SendAsync(beat);
                        if (!answer.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                    }
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref errors);
                }
                if (counted) mine.Add(((int)(clock.Elapsed - warmup).TotalSeconds, Stopwatch.GetElapsedTime(started).TotalMilliseconds));
                next += PollEvery;
                var wait = next - clock.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
            }
        }).ToArray();
        await Task.WhenAll(pollers);
        await warm;
        var all = latencies.SelectMany(l => l).Select(l => l.Ms).Order().ToArray();
        // Where the slow polls fall in time tells a stall at start (cold copies) from a periodic one (a sweep, a collection).
        var slowest = latencies.SelectMany(l => l).GroupBy(l => l.Second).Select(g =>
        {
            var ms = g.Select(l => l.Ms).Order().ToArray();
            return (Second: g.Key, P99: ms[(int)(ms.Length * 0.99)], Max: ms[^1]);
        }).OrderByDescending(s => s.P99).Take(3);
        Console.WriteLine("// slowest seconds: " + string.Join(", ", slowest.Select(s => FormattableString.Invariant($"{s.Second} (p99 {s.P99:0.#} ms, max {s.Max:0.#} ms)"))));
        return (all.Length, errors, all.Length == 0 ? double.NaN : all[(int)(all.Length * 0.99)]);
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
