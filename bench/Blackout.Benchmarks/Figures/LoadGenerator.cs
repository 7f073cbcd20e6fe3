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
/// </summary>
internal static class LoadGenerator
{
    private static readonly TimeSpan PollEvery = TimeSpan.FromSeconds(1.1);
    private static readonly TimeSpan HeartbeatEvery = TimeSpan.FromSeconds(15);

    public static async Task<int> Run(string[] args)
    {
        var baseAddress = new Uri(args[1]);
        var amount = int.Parse(args[2], CultureInfo.InvariantCulture);
        var seconds = double.Parse(args[3], CultureInfo.InvariantCulture);
        using var http = NewClient();
        http.BaseAddress = baseAddress;
        switch (args[0])
        {
            case "reads":
                Console.WriteLine(FormattableString.Invariant($"reads {await ReadsAsync(http, amount, seconds):0}"));
                return 0;
            case "pollers":
                var (polls, errors, p99) = await PollersAsync(http, amount, seconds);
                Console.WriteLine(FormattableString.Invariant($"polls {polls} errors {errors} p99ms {p99:0.###}"));
                return 0;
            default:
                Console.Error.WriteLine($"No load named {args[0]}.");
                return 2;
        }
    }

    // Every connection is an open file on both ends, and a burst of polls opening one each ran this process
    // into its 20,000-file limit at 30,000 pollers; a bounded pool queues the burst instead, against either host.
    private const int MaxConnections = 1_000;

    internal static HttpClient NewClient() => new(new SocketsHttpHandler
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

    private static async Task<(long Polls, long Errors, double P99)> PollersAsync(HttpClient http, int count, double seconds)
    {
        var players = new List<(string Token, string Lobby, bool Host)>(count);
        using (var gate = new SemaphoreSlim(64))
        {
            var lobbies = await Task.WhenAll(Enumerable.Range(0, (count + 3) / 4).Select(async i =>
            {
                await gate.WaitAsync();
                try
                {
                    var (hostToken, lobby) = await CreateLobbyAsync(http, "Host" + i);
                    var members = new List<string>();
                    for (var m = 1; m < 4 && i * 4 + m < count; m++)
                    {
                        var (playerId, token) = await SignInAsync(http, $"Member{i}-{m}");
                        await PostAsync(http, $"/v1/lobbies/{lobby}/join", new { player = new { id = playerId } }, token);
                        members.Add(token);
                    }
                    return (hostToken, lobby, members);
                }
                finally { gate.Release(); }
            }));
            foreach (var (hostToken, lobby, members) in lobbies)
            {
                players.Add((hostToken, lobby, true));
                players.AddRange(members.Select(t => (t, lobby, false)));
            }
        }

        Console.WriteLine("measuring");
        var latencies = new List<double>[players.Count];
        long errors = 0;
        var clock = Stopwatch.StartNew();
        var pollers = players.Select(async (p, i) =>
        {
            var mine = latencies[i] = [];
            // Spread the first polls over one period, as players who joined at different times would be.
            await Task.Delay(TimeSpan.FromSeconds(PollEvery.TotalSeconds * i / players.Count));
            var nextHeartbeat = clock.Elapsed + HeartbeatEvery * (i % 15 / 15.0);
            var next = clock.Elapsed;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var request = Get("/v1/lobbies/" + p.Lobby, p.Token);
                    using var response = await http.SendAsync(request);
                    await response.Content.ReadAsByteArrayAsync();
                    if (!response.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                    if (p.Host && clock.Elapsed >= nextHeartbeat)
                    {
                        nextHeartbeat += HeartbeatEvery;
                        using var beat = new HttpRequestMessage(HttpMethod.Post, $"/v1/lobbies/{p.Lobby}/heartbeat") { Content = JsonContent.Create(new { }) };
                        beat.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
                        using var answer = await http.SendAsync(beat);
                        if (!answer.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                    }
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref errors);
                }
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                next += PollEvery;
                var wait = next - clock.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
            }
        }).ToArray();
        await Task.WhenAll(pollers);
        var all = latencies.SelectMany(l => l).Order().ToArray();
        return (all.Length, errors, all.Length == 0 ? double.NaN : all[(int)(all.Length * 0.99)]);
    }

    private static HttpRequestMessage Get(string path, string token)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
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

    private static async Task<JsonElement> PostAsync(HttpClient http, string path, object body, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"POST {path} answered {(int)response.StatusCode}: {text}");
        using var document = JsonDocument.Parse(text);
        return document.RootElement.Clone();
    }
}
