/*
 * Puts two api hosts and two relays under steady load, stops and restarts their PostgreSQL server,
 * and judges the answers given meanwhile. PlayAsync and PairAsync loop in parallel tasks and send
 * through Player.Send, which records a Sample timed on the shared _clock. The test thread notes on
 * that clock when the database stopped and returned, and those two marks sort the samples into
 * during and late. Once the loops have ended, LostAsync compares what was acknowledged with what
 * is stored, and Report prints the figures before the assertions, so they are there even when one
 * fails.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Blackout.Cloud.Tests.Support;
using Blackout.Relay.Client;
using Npgsql;
using Xunit.Abstractions;

namespace Blackout.Cloud.Tests.Outage;

// Two api hosts and two relays, each a process of its own, on one PostgreSQL server that is stopped for 10 s while
// players poll their lobbies, add coins, buy, change their lobby's data, and relay pairs connect and leave. Run by
// hand (BLACKOUT_OUTAGE_LOAD=1, about a minute); the figures go to the test's output:
//   dotnet test tests/Blackout.Cloud.Tests --filter OutageUnderLoad --logger "console;verbosity=detailed"
public sealed class OutageUnderLoadTests(ITestOutputHelper output) : IDisposable
{
    private const int Players = 40;
    private const int Pairs = 8;
    /// <summary>
    /// Passed to the servers and also the basis of the limit for freeing allocations, which is this
    /// value plus 2 s after the return.
    /// </summary>
    private const int IdleTimeoutSeconds = 10;
    private static readonly TimeSpan Before = TimeSpan.FromSeconds(8);
    private static readonly TimeSpan Outage = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan After = TimeSpan.FromSeconds(12);
    /// <summary>
    /// Serves as three limits: the longest answer allowed during the outage, the grace after the
    /// return before 5xx answers count as failures, and the longest wait for a member to hear that
    /// its host left.
    /// </summary>
    private static readonly TimeSpan Prompt = TimeSpan.FromSeconds(2);
    /// <summary>
    /// PlayAsync buys these in order, using the number already bought as the index. Each name needs
    /// a price in LostAsync.
    /// </summary>
    private static readonly string[] Items = ["Doctor", "Mechanic", "Hunter", "Nurse", "Punk"];

    private readonly PostgresCluster _postgres = new();
    private readonly List<ServerProcess> _processes = [];
    private readonly ConcurrentBag<Sample> _samples = [];
    /// <summary>
    /// Allocations whose host has disconnected. FreedWithinAsync expects all of them to be freed,
    /// so an id may be added only after the disconnect.
    /// </summary>
    private readonly ConcurrentBag<Guid> _leftAllocations = [];
    private readonly ConcurrentBag<long> _leftAtMs = [];
    /// <summary>
    /// TimeSpan.MaxValue stands for a notice that did not arrive while the guest was polled, which
    /// fails the final check.
    /// </summary>
    private readonly ConcurrentBag<TimeSpan> _memberNotices = [];
    private readonly Stopwatch _clock = new();
    private long _stoppedMs = long.MaxValue;
    private long _startedMs = long.MaxValue;

    public void Dispose()
    {
        // The servers go first because they use the database that is disposed after them.
        foreach (var process in _processes)
            process.Dispose();
        _postgres.Dispose();
    }

    [OutageLoadFact]
    public async Task TwoHostsAndTwoRelaysRideOutATenSecondOutageUnderLoad()
    {
        var database = _postgres.CreateDatabase();
        // The starting balance of 0 matters to LostAsync: a player's coins then come only from the
        // grants counted here, so the balance and the prices paid can be compared with them.
        string[] common = ["--Cloud:Storage:Provider=Postgres", "--Cloud:Storage:ConnectionString=" + database, "--Cloud:RequestsPerSecond=0",
            "--Cloud:Relay:MaxAllocationsPerPlayer=0", $"--Cloud:Relay:IdleTimeoutSeconds={IdleTimeoutSeconds}", "--Cloud:Relay:PublicHost=127.0.0.1",
            "--Cloud:Economy:StartingBalance=0", "--Cloud:Lobbies:MaxLobbiesPerPlayer=0"];
        var hosts = await Task.WhenAll(StartAsync("api", common), StartAsync("api", common));
        // The addresses are not needed, since allocations name their relay, but awaiting them
        // ensures that both relays are listening before the load begins.
        await Task.WhenAll(StartAsync("relay", common), StartAsync("relay", common));

        using var cancel = new CancellationTokenSource();
        var players = await Task.WhenAll(Enumerable.Range(0, Players).Select(i => SignInAsync(hosts, "P" + i)));
        var pairs = await Task.WhenAll(Enumerable.Range(0, Pairs).Select(i => SignInAsync(hosts, "R" + i)));
        _clock.Start();
        var load = players.Select(p => Task.Run(() => PlayAsync(p, cancel.Token)))
            .Concat(pairs.Select(p => Task.Run(() => PairAsync(p, pairs, cancel.Token)))).ToList();

        await Task.Delay(Before);
        _postgres.Stop();
        // Marked once Stop has returned, so a sample sent after this mark was sent with the
        // database already down.
        _stoppedMs = _clock.ElapsedMilliseconds;
        await Task.Delay(Outage);
        _postgres.Start();
        _startedMs = _clock.ElapsedMilliseconds;
        // The load keeps running here, so allocations left after the return are checked as well.
        var freedAll = await FreedWithinAsync(database, TimeSpan.FromSeconds(IdleTimeoutSeconds + 2));
        // Waits for what remains of the period after the return: if freeing took 5 s, another 7 s
        // of load follow.
        await Task.Delay(After - TimeSpan.FromMilliseconds(_clock.ElapsedMilliseconds - _startedMs));
        // The loops see the cancellation at their next check and let requests in flight finish, so
        // WhenAll returns normally unless a task really failed.
        await cancel.CancelAsync();
        await Task.WhenAll(load);

        var lost = await LostAsync(hosts[0], players);
        Report(freedAll, lost);
        Assert.All(_processes, p => Assert.False(p.HasExited, p.Output));
        // Takes only requests both sent and answered inside the outage. One that straddles the
        // stop or the return could rightly go either way and is left out.
        var during = _samples.Where(s => s.SentMs >= _stoppedMs && s.AnsweredMs <= _startedMs).ToList();
        Assert.NotEmpty(during);
        // Each answer must be a 503 or an ordinary one below 500, and come within 2 s. A 500
        // fails, and so does status 0, which Send records when the transport breaks.
        Assert.All(during, s => Assert.True(s.Status is 503 or (>= 200 and < 500) && s.Took <= Prompt.TotalMilliseconds, s.ToString()));
        // At the edge of the return a relay's heartbeat may be older than the live window for a moment: no_relay, also a 503.
        Assert.All(during.Where(s => s.Status >= 500), s => Assert.Contains(s.Code, new[] { "storage_unavailable", "no_relay", "relay_unavailable" }));
        // From 2 s after the return, 503 is no longer accepted either.
        var late = _samples.Where(s => s.SentMs >= _startedMs + Prompt.TotalMilliseconds).ToList();
        Assert.All(late, s => Assert.True(s.Status is >= 200 and < 500, s.ToString()));
        Assert.Equal(0, lost);
        Assert.NotNull(freedAll);
        Assert.All(_memberNotices, n => Assert.True(n <= Prompt, $"a member heard of its host leaving after {n}"));
    }

    private async Task PlayAsync(Player player, CancellationToken cancel)
    {
        // Runs before the database stops and is not retried; an answer without an id would throw
        // here and fail the task.
        var lobby = (await player.Send(0, HttpMethod.Post, "/v1/lobbies", new { name = player.Name, maxPlayers = 4, player = new { data = new { } } }))
            .Json.GetProperty("id").GetString();
        // Send picks the host by the parity of its first argument, so the poll with n and the
        // grant with n + 1 reach different hosts: in round 1 the poll goes to host 1 and the grant
        // to host 0.
        for (var n = 1; !cancel.IsCancellationRequested; n++)
        {
            await player.Send(n, HttpMethod.Get, "/v1/lobbies/" + lobby);
            var grant = Guid.NewGuid().ToString("N");
            // Only an answered 200 counts, so Acknowledged is a lower bound on what the database
            // must hold.
            if ((await player.Send(n + 1, HttpMethod.Post, "/v1/economy/balances/INGAME_MONEY/increment", new { amount = 60, grantId = grant })).Status == 200)
                Interlocked.Add(ref player.Acknowledged, 60);
            if (n % 4 == 0)
                await player.Send(n, HttpMethod.Patch, "/v1/lobbies/" + lobby, new { data = new { round = new { value = n.ToString(System.Globalization.CultureInfo.InvariantCulture), visibility = "public" } } });
            // Ten acknowledged grants make 600 coins, more than the dearest item's 300, so a
            // purchase can usually be paid for.
            if (n % 10 == 0 && player.Bought.Count < Items.Length)
            {
                var item = Items[player.Bought.Count];
                var bought = await player.Send(n + 1, HttpMethod.Post, "/v1/economy/purchases/virtual", new { id = item + "_PURCHASE" });
                // "already_owned" means that an earlier attempt was committed although its answer
                // was lost or failed, so the item counts as bought and the next one is tried.
                if (bought.Status == 200 || bought.Code == "already_owned")
                    player.Bought.Add(item);
            }
            // The token is left out on purpose: a cancelled delay would throw and make the final
            // WhenAll fail.
            await Task.Delay(150, CancellationToken.None);
        }
    }

    // Allocate on one host, join on the other, connect, talk, then the host leaves; over and over.
    private async Task PairAsync(Player owner, Player[] all, CancellationToken cancel)
    {
        // The players form a ring: with 8 of them, number 7 takes number 0 as its member. Each is
        // therefore owner in its own loop and member in another.
        var member = all[(Array.IndexOf(all, owner) + 1) % all.Length];
        for (var n = 0; !cancel.IsCancellationRequested; n++)
        {
            var created = await owner.Send(n, HttpMethod.Post, "/v1/relay/allocations", new { maxConnections = 2 });
            // Refusals are expected during the outage; the pause keeps the loop from spinning on
            // them.
            if (created.Status != 200)
            {
                await Task.Delay(200, CancellationToken.None);
                continue;
            }
            var allocation = created.Json;
            var id = Guid.Parse(allocation.GetProperty("allocationId").GetString()!);
            var code = (await owner.Send(n, HttpMethod.Post, $"/v1/relay/allocations/{id}/joincode")).Json;
            // The kind is checked first because TryGetProperty throws on anything but an object,
            // and Json is undefined after a transport failure or an empty body.
            if (code.ValueKind != JsonValueKind.Object || !code.TryGetProperty("joinCode", out var joinCode))
                continue;
            var joined = await member.Send(n + 1, HttpMethod.Post, "/v1/relay/join", new { joinCode = joinCode.GetString() });
            if (joined.Status != 200)
                continue;
            var relay = allocation.GetProperty("relay");
            using var host = new RelayClient();
            using var guest = new RelayClient();
            // Only the host presents the host key; the member connects with the connection data
            // from its own join answer.
            host.ConnectAsHost(new RelayEndpoint(relay.GetProperty("host").GetString()!, relay.GetProperty("port").GetInt32(), id,
                Convert.FromBase64String(allocation.GetProperty("connectionData").GetString()!), "udp", Convert.FromBase64String(allocation.GetProperty("hostKey").GetString()!)));
            if (!await PollUntilAsync(() => host.State == RelayConnectionState.Started, host))
                continue;
            guest.ConnectAsMember(new RelayEndpoint(relay.GetProperty("host").GetString()!, relay.GetProperty("port").GetInt32(), id,
                Convert.FromBase64String(joined.Json.GetProperty("connectionData").GetString()!), "udp"));
            if (!await PollUntilAsync(() => guest.State == RelayConnectionState.Started, host, guest))
                continue;
            var heard = false;
            host.DataReceived += (_, _, _) => heard = true;
            guest.Send(0, "hi"u8, reliable: true);
            await PollUntilAsync(() => heard, host, guest);
            // Varied session lengths spread the departures, so that some fall before, some during
            // and some after the outage.
            await Task.Delay(Random.Shared.Next(300, 2500), CancellationToken.None);
            RelayDisconnectReason? reason = null;
            // Subscribed before the host disconnects, so the notice cannot arrive unobserved.
            guest.DisconnectedFromRelay += r => reason = r;
            var left = Stopwatch.StartNew();
            host.Disconnect();
            _leftAllocations.Add(id);
            _leftAtMs.Add(_clock.ElapsedMilliseconds);
            if (await PollUntilAsync(() => reason is not null, guest))
                _memberNotices.Add(left.Elapsed);
            else
                _memberNotices.Add(TimeSpan.MaxValue);
        }
    }

    private static async Task<bool> PollUntilAsync(Func<bool> done, params RelayClient[] clients)
    {
        // Gives the condition up to 5 s, calling PollEvents on the given clients about every 5 ms.
        // The check after the loop catches a condition met by the very last poll.
        var end = Environment.TickCount64 + 5_000;
        while (!done() && Environment.TickCount64 < end)
        {
            foreach (var client in clients)
                client.PollEvents();
            await Task.Delay(5, CancellationToken.None);
        }
        return done();
    }

    // How long after the return every allocation whose host left was freed; null when some were still live at the limit.
    private async Task<TimeSpan?> FreedWithinAsync(string database, TimeSpan limit)
    {
        var end = _clock.ElapsedMilliseconds + (long)limit.TotalMilliseconds;
        while (_clock.ElapsedMilliseconds < end)
        {
            try
            {
                // Opens a fresh, unpooled connection for each attempt, so one broken by the stop
                // is not reused.
                await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(database) { Pooling = false }.ConnectionString);
                await connection.OpenAsync();
                // Counts the allocations that are still live; a row that no longer exists counts
                // as freed too.
                await using var command = new NpgsqlCommand("SELECT COUNT(*) FROM relay_allocations WHERE id = ANY(@ids) AND freed IS NULL", connection);
                // The ids are read again on each attempt, so allocations left in the meantime must
                // be freed as well before the count can reach 0.
                command.Parameters.AddWithValue("ids", _leftAllocations.Select(a => a.ToString()).ToArray());
                if ((long)(await command.ExecuteScalarAsync())! == 0)
                    return TimeSpan.FromMilliseconds(_clock.ElapsedMilliseconds - _startedMs);
            }
            catch (NpgsqlException)
            {
                // Still starting.
            }
            await Task.Delay(100);
        }
        return null;
    }

    // Coins and items acknowledged but not in the database at the end.
    private static async Task<long> LostAsync(Uri host, Player[] players)
    {
        // Must cover each item a player can own, or the lookup throws, and must match what the
        // server charges, or the sum below is wrong.
        var prices = new Dictionary<string, int> { ["Doctor"] = 100, ["Mechanic"] = 150, ["Hunter"] = 200, ["Nurse"] = 250, ["Punk"] = 300 };
        long lost = 0;
        foreach (var player in players)
        {
            using var http = player.Client(host);
            // The coins still held plus the price of each owned item should reach what was
            // acknowledged. With 600 acknowledged and Doctor bought, a balance of 500 plus 100
            // gives 600, so nothing is lost.
            var balance = (await http.GetFromJsonAsync<JsonElement>("/v1/economy/balances")).GetProperty("balances")[0].GetProperty("balance").GetInt64();
            var owned = (await http.GetFromJsonAsync<JsonElement>("/v1/economy/inventory?limit=100")).GetProperty("items").EnumerateArray()
                .Select(i => i.GetProperty("inventoryItemId").GetString()!).ToHashSet();
            // An answer lost in the outage may have committed: the database may hold more than was acknowledged, never less.
            lost += Math.Max(0, player.Acknowledged - (balance + owned.Sum(i => prices[i])));
            // Adds one for each item reported as bought but not owned. Coins and items share one
            // total, which is enough because the test only accepts 0.
            lost += player.Bought.Count(i => !owned.Contains(i));
        }
        return lost;
    }

    private void Report(TimeSpan? freedAll, long lost)
    {
        var during = _samples.Where(s => s.SentMs >= _stoppedMs && s.AnsweredMs <= _startedMs).ToList();
        // Unlike the assertion, this starts right at the return without the 2 s grace, so the
        // report shows how long recovery took.
        var late = _samples.Where(s => s.SentMs >= _startedMs).ToList();
        output.WriteLine($"answers: {_samples.Count} in all, {during.Count} during the outage ({during.Count(s => s.Status == 503)} 503, {during.Count(s => s.Status is >= 200 and < 300)} 2xx, other {during.Count(s => s.Status is not 503 and not (>= 200 and < 300))})");
        output.WriteLine("  503 codes: " + string.Join(", ", during.Where(s => s.Status == 503).GroupBy(s => s.Code).Select(g => $"{g.Key} {g.Count()}")));
        if (during.Count > 0)
            output.WriteLine($"during the outage: slowest answer {during.Max(s => s.Took)} ms, p99 {Percentile(during, 0.99)} ms");
        // The third part of the split is the area of the API: "GET /v1/lobbies/x" gives "lobbies".
        foreach (var normal in during.Where(s => s.Status is >= 200 and < 300).GroupBy(s => s.What.Split('/')[2]))
            output.WriteLine($"  answered normally during the outage: {normal.Count()} {normal.Key} (sent {normal.Min(s => s.SentMs - _stoppedMs)} ms after the stop at the earliest)");
        foreach (var host in late.GroupBy(s => s.Host))
        {
            var firstNormal = host.Where(s => s.Status is >= 200 and < 300).Select(s => s.AnsweredMs).DefaultIfEmpty(long.MaxValue).Min();
            // Falls back to the moment of the return, so a host without a 5xx after it is reported
            // as 0 ms.
            var lastFailed = host.Where(s => s.Status >= 500).Select(s => s.AnsweredMs).DefaultIfEmpty(_startedMs).Max();
            output.WriteLine($"host {host.Key}: first normal answer {firstNormal - _startedMs} ms after the return, last 5xx {lastFailed - _startedMs} ms after it, {host.Count(s => s.Status >= 500)} 5xx after the return");
        }
        output.WriteLine($"relay pairs whose host left: {_leftAllocations.Count}, {_leftAtMs.Count(t => t >= _stoppedMs && t <= _startedMs)} of them during the outage; all freed {(freedAll is { } f ? $"{f.TotalMilliseconds:F0} ms after the return" : "NOT within the idle timeout")}");
        output.WriteLine($"members told of their host leaving: {_memberNotices.Count}, slowest {(_memberNotices.IsEmpty ? 0 : _memberNotices.Max().TotalMilliseconds):F0} ms");
        output.WriteLine($"acknowledged coins and items lost: {lost}; processes exited: {_processes.Count(p => p.HasExited)}");
    }

    /// <summary>
    /// Picks by rank from the sorted times: with 250 samples, 0.99 gives 247.5, cut to index 247.
    /// Math.Min keeps p = 1 inside the list, which must not be empty.
    /// </summary>
    private static long Percentile(List<Sample> samples, double p) => samples.Select(s => s.Took).Order().ElementAt((int)Math.Min(samples.Count - 1, p * samples.Count));

    private async Task<Uri> StartAsync(string role, string[] common)
    {
        // Port 0 lets the system choose a free port, so the processes do not collide; the address
        // must then be read from the log.
        var process = ServerProcess.Start(["--role=" + role, "--urls=http://127.0.0.1:0", "--Cloud:Relay:Port=0", .. common]);
        // Two starts run in parallel, and List is not safe for that without the lock. Adding the
        // process before waiting means Dispose also ends one that never came up.
        lock (_processes)
            _processes.Add(process);
        var end = Environment.TickCount64 + 20_000;
        while (Environment.TickCount64 < end)
        {
            var listening = process.Output.Split('\n').FirstOrDefault(l => l.Contains("Now listening on: ", StringComparison.Ordinal));
            if (listening is not null)
                return new Uri(listening[(listening.IndexOf("http", StringComparison.Ordinal))..].Trim());
            // Fails at once with the process's own output instead of waiting out the 20 s when it
            // has died.
            Assert.False(process.HasExited, process.Output);
            await Task.Delay(100);
        }
        throw new TimeoutException("no host came up: " + process.Output);
    }

    private async Task<Player> SignInAsync(Uri[] hosts, string name)
    {
        // Signs in on the first host only; the token is then used on both, so each must accept it.
        using var http = new HttpClient { BaseAddress = hosts[0] };
        using var response = await http.PostAsJsonAsync("/v1/auth/anonymous", new { profile = name });
        var token = (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("accessToken").GetString()!;
        return new Player(name, token, hosts, this);
    }

    /// <summary>
    /// Times are milliseconds on the run's clock. Code is the error code from the body, or the
    /// exception's message when Status is 0.
    /// </summary>
    private sealed record Sample(int Host, long SentMs, long AnsweredMs, int Status, string? Code, string What)
    {
        public long Took => AnsweredMs - SentMs;
    }

    private sealed record Answer(int Status, string? Code, JsonElement Json);

    private sealed class Player(string name, string token, Uri[] hosts, OutageUnderLoadTests run)
    {
        /// <summary>
        /// One client per host, in the order of the hosts array, so that n mod 2 can serve as the
        /// index.
        /// </summary>
        private readonly HttpClient[] _clients = [.. hosts.Select(h => NewClient(h, token))];
        /// <summary>
        /// A field and not a property, because Interlocked.Add needs a reference to it.
        /// </summary>
        public long Acknowledged;

        public string Name => name;

        public List<string> Bought { get; } = [];

        /// <summary>
        /// Makes a new client that the caller must dispose.
        /// </summary>
        public HttpClient Client(Uri host) => NewClient(host, token);

        /// <summary>Sends on host <paramref name="n"/> mod 2, and records the answer; a transport failure is status 0.</summary>
        public async Task<Answer> Send(int n, HttpMethod method, string path, object? body = null)
        {
            var host = n % 2;
            using var request = new HttpRequestMessage(method, path);
            // The declared type is only object, so the runtime type is passed to have the
            // anonymous type's properties written.
            if (body is not null)
                request.Content = JsonContent.Create(body, body.GetType());
            var sent = run._clock.ElapsedMilliseconds;
            try
            {
                using var response = await _clients[host].SendAsync(request);
                var text = await response.Content.ReadAsStringAsync();
                // Anything but a JSON object leaves json undefined. Clone detaches the element
                // from its document, so it can be kept in the Answer.
                var json = text.Length > 0 && text[0] == '{' ? JsonDocument.Parse(text).RootElement.Clone() : default;
                var code = json.ValueKind == JsonValueKind.Object && json.TryGetProperty("code", out var c) ? c.GetString() : null;
                // The clock is read after the whole body has arrived, so Took covers the complete
                // answer.
                run._samples.Add(new Sample(host, sent, run._clock.ElapsedMilliseconds, (int)response.StatusCode, code, $"{method} {path}"));
                return new Answer((int)response.StatusCode, code, json);
            }
            catch (HttpRequestException e)
            {
                run._samples.Add(new Sample(host, sent, run._clock.ElapsedMilliseconds, 0, e.Message, $"{method} {path}"));
                return new Answer(0, null, default);
            }
        }

        private static HttpClient NewClient(Uri host, string token)
        {
            var http = new HttpClient { BaseAddress = host, Timeout = TimeSpan.FromSeconds(30) };
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            return http;
        }
    }
}
