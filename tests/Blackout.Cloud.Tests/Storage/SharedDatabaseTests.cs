/*
 * Runs two in-process hosts against one PostgreSQL database and checks that sessions, signing
 * keys, lobbies, purchases and relay records agree whichever host takes a request. xUnit builds a
 * new instance for each test, so a test gets its own database and pair of hosts. A host starts
 * when a test first touches its server, services or clients, not in the constructor. Two kinds of
 * time are in play: lobby expiry follows each host's fake clock, which a test has to advance on
 * both, while news between hosts travels in real time, so those checks poll against a stopwatch.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Blackout.Cloud.Server.Lobbies;
using Blackout.Cloud.Server.Storage;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Storage;

// Two service hosts on one PostgreSQL database, as behind one address: whatever one host accepted, the other
// knows, and the rules hold when requests for one player race over both.
public sealed class SharedDatabaseTests : IDisposable
{
    /// <summary>
    /// Chosen against the prices in the purchase test: all five items cost 1000, and even the four
    /// cheapest cost 700, so a player can own three at most and some purchases must be refused.
    /// </summary>
    private const int StartingBalance = 600;

    /// <summary>
    /// Null without a PostgreSQL server. The field initializer runs before the constructor body, so
    /// Shared can already put the name into both hosts' settings.
    /// </summary>
    private readonly string? _database = TestStorage.PostgresServer is null ? null : TestStorage.CreateDatabase();
    private readonly CloudFactory _a;
    private readonly CloudFactory _b;

    public SharedDatabaseTests()
    {
        _a = new CloudFactory(Shared());
        _b = new CloudFactory(Shared());
    }

    /// <summary>
    /// The hosts go first, because PostgreSQL refuses a plain drop of a database that still has
    /// connections. The purchase test has already disposed host B by then, so disposing a factory
    /// twice has to work.
    /// </summary>
    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        if (_database is not null)
            TestStorage.DropDatabase(_database);
    }

    [PostgresFact]
    public async Task HostsStartingTogetherMigrateOnce()
    {
        // Reading Server starts the host and blocks until it is up. Without Task.Run the first
        // host would finish migrating before the second began, and nothing would race.
        await Task.WhenAll(Task.Run(() => _a.Server), Task.Run(() => _b.Server));
        using var connection = _a.Service<Database>().Open();
        var versions = connection.Query("SELECT version FROM schema_version ORDER BY version", r => r.GetInt64(0));
        // Comparing the whole ordered list catches both a skipped and a repeated migration: with
        // three migrations only 1, 2, 3 passes, not 1, 2, 2, 3.
        Assert.Equal(Enumerable.Range(1, Migrations.All.Count).Select(v => (long)v), versions);
    }

    [PostgresFact]
    public async Task APlayerSignedInOnOneHostIsKnownToTheOtherUntilRevoked()
    {
        var (anna, annaSession) = await SignInAsync(_a, "Anna");
        var (bob, _) = await SignInAsync(_a, "Bob");
        using var annaOnB = Client(_b, anna);

        var created = await annaOnB.PostAsJsonAsync("/v1/lobbies", new { name = "Room", maxPlayers = 4, player = new { data = new { } } });
        Assert.Equal(HttpStatusCode.OK, created.StatusCode);
        var lobbyId = (await created.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("id").GetString();

        using var bobOnA = Client(_a, bob);
        var joined = await bobOnA.PostAsJsonAsync("/v1/lobbies/quickjoin", new { player = new { data = new { } } });
        // The database is new, so the lobby Anna made through B is the only one quick-join on A
        // can find.
        Assert.Equal(lobbyId, (await joined.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("id").GetString());
        var seen = await annaOnB.GetFromJsonAsync<JsonElement>($"/v1/lobbies/{lobbyId}");
        Assert.Equal(2, seen.GetProperty("players").GetArrayLength());

        // Tickets of one host check against the key the other hands out.
        using var annaOnA = Client(_a, anna);
        Assert.Equal((await annaOnA.GetFromJsonAsync<JsonElement>("/v1/identity/key")).GetProperty("publicKey").GetString(),
            (await annaOnB.GetFromJsonAsync<JsonElement>("/v1/identity/key")).GetProperty("publicKey").GetString());

        // A revoke on one host stops the access token there at once, and on the other within the time the docs promise.
        using var revoker = _a.CreateClient();
        Assert.Equal(HttpStatusCode.NoContent, (await revoker.PostAsJsonAsync("/v1/auth/revoke", new { sessionToken = annaSession })).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await annaOnA.GetAsync($"/v1/lobbies/{lobbyId}")).StatusCode);
        var revoked = System.Diagnostics.Stopwatch.StartNew();
        // The hosts' fake clocks stand still here, so only real time can bring the revoke to B.
        // The loop ends at the first 401 and fails once the limit has passed.
        while ((await annaOnB.GetAsync($"/v1/lobbies/{lobbyId}")).StatusCode != HttpStatusCode.Unauthorized)
        {
            Assert.True(revoked.Elapsed < RevocationReachesEveryHost, $"Host B still took the revoked token after {revoked.Elapsed}.");
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// Real-time limit for news from one host to reach the other. The key and lobby copy tests use
    /// it too, so a change here moves their limits as well.
    /// </summary>
    private static readonly TimeSpan RevocationReachesEveryHost = TimeSpan.FromSeconds(2);

    // Neither host reads the database to check a token, so the other host learns of a new key on its own.
    [PostgresFact]
    public async Task AKeyMadeOnOneHostChecksOnTheOtherAndTheOldKeysTokensStayLive()
    {
        var (before, _) = await SignInAsync(_a, "Anna");
        await _a.Service<Server.Auth.AccessTokens>().RotateAsync();
        var (after, _) = await SignInAsync(_a, "Bob");
        // Proves that the rotation took effect; with equal key ids the checks below would pass
        // without testing anything.
        Assert.NotEqual(KeyIdOf(before), KeyIdOf(after));
        // There is no retry here: B has to accept the new key's token on its first request, even
        // if it has not yet begun to sign with that key.
        foreach (var token in new[] { before, after })
        {
            using var onB = Client(_b, token);
            Assert.Equal(HttpStatusCode.OK, (await onB.GetAsync("/v1/economy/balances")).StatusCode);
        }
        // B signs with the new key too once the change notice reached it.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        string fromB;
        // A token keeps the key it was signed with, so each pass signs in again to get a fresh
        // one. The assignment inside the condition leaves fromB holding the token that matched,
        // which is then tried on A.
        while (KeyIdOf(fromB = (await SignInAsync(_b, "Cleo")).Access) != KeyIdOf(after))
        {
            Assert.True(waited.Elapsed < RevocationReachesEveryHost, "Host B never signed with the new key.");
            await Task.Delay(10);
        }
        using var onA = Client(_a, fromB);
        Assert.Equal(HttpStatusCode.OK, (await onA.GetAsync("/v1/economy/balances")).StatusCode);
    }

    // Five purchases per player, all at once, alternating hosts; more than the balance pays for.
    // Halfway through, host B goes away: what it answered must still be there, and no coin is made or lost.
    [PostgresFact]
    public async Task ConcurrentPurchasesOverBothHostsNeverSpendTwiceAndLoseNothingAcknowledged()
    {
        string[] items = ["Doctor", "Mechanic", "Hunter", "Nurse", "Punk"];
        var prices = new Dictionary<string, int> { ["Doctor"] = 100, ["Mechanic"] = 150, ["Hunter"] = 200, ["Nurse"] = 250, ["Punk"] = 300 };
        var players = new List<string>();
        for (var i = 0; i < 40; i++)
            players.Add((await SignInAsync(i % 2 == 0 ? _a : _b, "P" + i)).Access);
        var clients = players.Select(p => (A: Client(_a, p), B: Client(_b, p))).ToList();
        // Holds only purchases answered with OK, the ones a client may rely on. The lists are
        // filled by concurrent tasks, hence the lock in Buy.
        var acknowledged = players.ToDictionary(p => p, _ => new List<string>());
        var answered = 0;
        var killed = new TaskCompletionSource();

        async Task Buy(int player, int n)
        {
            var item = items[n];
            // Alternates by player and item: player 0 buys items 0, 2 and 4 through A and 1 and 3
            // through B, player 1 the other way round. One player's requests thus race across both
            // hosts, and 100 of the 200 go to each.
            var http = (player + n) % 2 == 0 ? clients[player].A : clients[player].B;
            try
            {
                using var response = await http.PostAsJsonAsync("/v1/economy/purchases/virtual", new { id = item + "_PURCHASE" });
                // Odd statuses are excused only for host B and only once the shutdown was
                // triggered; anywhere else they fail the assertion below.
                if (http == clients[player].B && killed.Task.IsCompleted && response.StatusCode is not (HttpStatusCode.OK or HttpStatusCode.Conflict))
                    return; // the host went down under the request
                // Conflict is the accepted refusal, expected here because no balance covers all
                // five items. Both answers count towards the 100 that trigger the shutdown.
                Assert.True(response.StatusCode is HttpStatusCode.OK or HttpStatusCode.Conflict, $"{item}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
                if (response.StatusCode == HttpStatusCode.OK)
                    lock (acknowledged)
                        acknowledged[players[player]].Add(item);
            }
            catch (Exception e) when (http == clients[player].B && killed.Task.IsCompleted && e is not Xunit.Sdk.XunitException)
            {
                return; // no answer: the host went away with it
            }
            // Interlocked.Increment returns each value once, so a single task sees 100, half of
            // the 200 purchases, and triggers the shutdown while others are still under way.
            if (Interlocked.Increment(ref answered) == 100)
                killed.TrySetResult();
        }

        // The continuation is queued to the thread pool, so the purchase that triggers it does not
        // itself have to wait for host B to shut down.
        var killing = killed.Task.ContinueWith(_ => _b.Dispose(), TaskScheduler.Default);
        await Task.WhenAll(Enumerable.Range(0, players.Count).SelectMany(p => Enumerable.Range(0, items.Length).Select(n => Task.Run(() => Buy(p, n)))));
        // Does nothing if the hundredth answer already set it; otherwise it lets the continuation
        // run, without which the next await would never end.
        killed.TrySetResult();
        await killing;

        Assert.Contains(acknowledged.Values, bought => bought.Count > 0);
        for (var p = 0; p < players.Count; p++)
        {
            // Only host A is still up, so everything B acknowledged has to be readable through A.
            var http = clients[p].A;
            var balance = (await http.GetFromJsonAsync<JsonElement>("/v1/economy/balances")).GetProperty("balances")[0].GetProperty("balance").GetInt64();
            var owned = (await http.GetFromJsonAsync<JsonElement>("/v1/economy/inventory?limit=100")).GetProperty("items").EnumerateArray()
                .Select(i => i.GetProperty("inventoryItemId").GetString()!).ToList();
            // Coins are either still in the balance or spent on an owned item: Doctor, Mechanic
            // and Hunter cost 450 and must leave 150.
            Assert.Equal(StartingBalance, balance + owned.Sum(i => prices[i]));
            Assert.Equal(owned.Count, owned.Distinct().Count());
            // The first argument is the superset: every acknowledged item must be owned, but a
            // player may own more, since B can commit a purchase and go down before its answer
            // arrives.
            Assert.Subset(owned.ToHashSet(), acknowledged[players[p]].ToHashSet());
        }
    }

    [PostgresFact]
    public async Task BothHostsSweepingExpiredLobbiesDeleteEachOnce()
    {
        for (var i = 0; i < 12; i++)
        {
            var (token, _) = await SignInAsync(i % 2 == 0 ? _a : _b, "H" + i);
            using var http = Client(i % 2 == 0 ? _a : _b, token);
            Assert.Equal(HttpStatusCode.OK, (await http.PostAsJsonAsync("/v1/lobbies", new { name = "L" + i, maxPlayers = 4, player = new { data = new { } } })).StatusCode);
        }
        // Past the heartbeat timeout, short of the hosts' own 5 s sweep.
        _a.Time.Advance(TimeSpan.FromSeconds(3));
        // Each host has its own fake clock. With only one advanced, the other host would still see
        // the lobbies as alive.
        _b.Time.Advance(TimeSpan.FromSeconds(3));

        var deleted = await Task.WhenAll(
            Enumerable.Range(0, 8).Select(i => Task.Run(() => (i % 2 == 0 ? _a : _b).Service<LobbyService>().DeleteExpiredAsync())));
        // Eight sweeps race, four on each host, and each returns its own count. A lobby claimed by
        // two sweeps would push the sum past 12, a missed one would leave it short.
        Assert.Equal(12, deleted.Sum());
    }

    // Host B answers polls from its copy; a change made through host A reaches B as a notice and drops that copy,
    // while A's heartbeats alone leave it (B reads again only once its copy's heartbeat looks expired).
    [PostgresFact]
    public async Task AChangeOnOneHostDropsTheOtherHostsCopyAndHeartbeatsDoNot()
    {
        var (host, _) = await SignInAsync(_a, "Host");
        var (member, _) = await SignInAsync(_b, "Member");
        using var hostOnA = Client(_a, host);
        using var memberOnB = Client(_b, member);
        var created = await (await hostOnA.PostAsJsonAsync("/v1/lobbies", new { name = "Room", maxPlayers = 4, player = new { data = new { } }, data = new { map = new { value = "Catacombs" } } }))
            .Content.ReadFromJsonAsync<JsonElement>();
        var path = "/v1/lobbies/" + created.GetProperty("id").GetString();
        Assert.Equal(HttpStatusCode.OK, (await memberOnB.PostAsJsonAsync(path + "/join", new { player = new { data = new { } } })).StatusCode);
        // This read also gives B a copy of the lobby with the old map, which the change through A
        // then has to displace.
        Assert.Equal("Catacombs", Map(await memberOnB.GetFromJsonAsync<JsonElement>(path)));

        Assert.Equal(HttpStatusCode.OK, (await hostOnA.PatchAsJsonAsync(path, new { data = new { map = new { value = "Jail" } } })).StatusCode);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Map(await memberOnB.GetFromJsonAsync<JsonElement>(path)) != "Jail")
        {
            Assert.True(waited.Elapsed < RevocationReachesEveryHost, "Host B kept answering the lobby as it was before the change.");
            await Task.Delay(10);
        }

        // Timeout 2 s: heartbeats at 1.5 s and 3 s keep the lobby alive for B's readers at 3.5 s.
        foreach (var step in new[] { 1.5, 1.5 })
        {
            _a.Time.Advance(TimeSpan.FromSeconds(step));
            _b.Time.Advance(TimeSpan.FromSeconds(step));
            Assert.Equal(HttpStatusCode.NoContent, (await hostOnA.PostAsJsonAsync(path + "/heartbeat", new { })).StatusCode);
        }
        _a.Time.Advance(TimeSpan.FromSeconds(0.5));
        _b.Time.Advance(TimeSpan.FromSeconds(0.5));
        // The last heartbeat is 0.5 s old, while the join and creation are 3.5 s back, past the 2
        // s timeout. An expired lobby would make this read throw instead of returning the map.
        Assert.Equal("Jail", Map(await memberOnB.GetFromJsonAsync<JsonElement>(path)));

        static string? Map(JsonElement lobby) => lobby.GetProperty("data").GetProperty("map").GetProperty("value").GetString();
    }

    // A relay on another machine that died without unregistering: its heartbeat is long past.
    [PostgresFact]
    public async Task ARelayWhoseHeartbeatStoppedIsNotHandedOutAndItsJoinCodesAnswer503()
    {
        var (token, _) = await SignInAsync(_a, "Host");
        using var http = Client(_b, token);
        using (var c = _a.Service<Database>().Open())
        {
            // A last_seen of 0 is decades behind the hosts' clocks, which start in 2030. The load
            // of 0 makes this relay look idle, so only its stale heartbeat can rule it out.
            c.Execute("INSERT INTO relays (id, host, port, load, last_seen) VALUES ('dead', '10.0.0.9', 9, 0, 0)");
            // The allocation is created at the host's current time, so the refusal comes from the
            // dead relay and not from an old join code.
            c.Execute("""
                INSERT INTO relay_allocations (id, relay_id, owner_id, max_connections, secret, host_key, join_code, created, claimed)
                VALUES ($id, 'dead', 'someone', 4, $k, $k, 'ABCDEFGHJ', $now, 1)
                """, null, ("$id", Guid.NewGuid().ToString()), ("$k", new byte[32]), ("$now", _a.Time.GetUtcNow().ToUnixTimeMilliseconds()));
        }

        using var joined = await http.PostAsJsonAsync("/v1/relay/join", new { joinCode = "ABCDEFGHJ" });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, joined.StatusCode);
        Assert.Equal("relay_unavailable", (await joined.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("code").GetString());
        // Port 9 belongs to the dead relay alone. Several allocations are made because a single
        // one could miss it by luck of the choice.
        for (var i = 0; i < 3; i++)
        {
            var allocation = await (await http.PostAsJsonAsync("/v1/relay/allocations", new { maxConnections = 2 })).Content.ReadFromJsonAsync<JsonElement>();
            Assert.NotEqual(9, allocation.GetProperty("relay").GetProperty("port").GetInt32());
        }
    }

    /// <summary>
    /// Builds a new dictionary per call, so the hosts share values but no object. The 2 s heartbeat
    /// timeout underlies the clock steps in the sweep and copy tests; change them together.
    /// </summary>
    private Dictionary<string, string?> Shared() => new()
    {
        ["Cloud:Storage:Provider"] = "Postgres",
        ["Cloud:Storage:ConnectionString"] = _database ?? "Host=unused",
        ["Cloud:Economy:StartingBalance"] = StartingBalance.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Cloud:Lobbies:MaxLobbiesPerPlayer"] = "0",
        ["Cloud:Lobbies:HeartbeatTimeoutSeconds"] = "2",
    };

    private static async Task<(string Access, string Session)> SignInAsync(CloudFactory host, string profile)
    {
        using var http = host.CreateClient();
        using var response = await http.PostAsJsonAsync("/v1/auth/anonymous", new { profile });
        var answer = await response.Content.ReadFromJsonAsync<JsonElement>();
        return (answer.GetProperty("accessToken").GetString()!, answer.GetProperty("sessionToken").GetString()!);
    }

    /// <summary>
    /// Decodes the part before the first dot, skips one byte and reads the next four as a
    /// big-endian number: bytes 01 00 00 00 07 give 7. A token without a dot throws.
    /// </summary>
    private static uint KeyIdOf(string accessToken) =>
        System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(System.Buffers.Text.Base64Url.DecodeFromChars(accessToken.AsSpan(0, accessToken.IndexOf('.'))).AsSpan(1));

    private static HttpClient Client(CloudFactory host, string accessToken)
    {
        var http = host.CreateClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        return http;
    }
}
