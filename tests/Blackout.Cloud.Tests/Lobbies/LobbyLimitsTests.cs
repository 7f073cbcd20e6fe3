using System.Text.Json;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Lobbies;

/// <summary>Lobby data at its limits and quick join past an expired lobby, on the HTTP routes.</summary>
public sealed class LobbyLimitsTests : IDisposable
{
    // Shorter than the background sweep's 5 s period, so a test that stays under 5 s of fake time sees
    // only what each call itself does with an expired lobby.
    private readonly CloudFactory _factory = new(new() { ["Cloud:Lobbies:HeartbeatTimeoutSeconds"] = "2" });

    public void Dispose() => _factory.Dispose();

    private static async Task<string> CreateAsync(ApiPlayer host, string name, Dictionary<string, object?>? data = null) =>
        (await host.PostAsync("/v1/lobbies", new { name, maxPlayers = 4, isPrivate = false, player = new { }, data = data ?? [] }))
            .Expect(200).GetProperty("id").GetString()!;

    private static Dictionary<string, object?> Entries(string prefix, int count) =>
        Enumerable.Range(0, count).ToDictionary(i => prefix + i, object? (i) => new { value = "v" + i });

    private static async Task<List<string>> KeysAsync(ApiPlayer host, string lobbyId) =>
        [.. (await host.GetAsync("/v1/lobbies/" + lobbyId)).Expect(200).GetProperty("data").EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal)];

    private static string QuickJoinedId(ApiAnswer answer) => answer.Expect(200).GetProperty("id").GetString()!;

    [Fact]
    public async Task QuickJoinNeverOffersAnExpiredLobby()
    {
        using var stale = await ApiPlayer.SignInAsync(_factory, "Stale");
        using var fresh = await ApiPlayer.SignInAsync(_factory, "Fresh");
        using var seeker = await ApiPlayer.SignInAsync(_factory, "Seeker");
        using var newer = await ApiPlayer.SignInAsync(_factory, "Newer");
        using var late = await ApiPlayer.SignInAsync(_factory, "Late");
        await CreateAsync(stale, "Stale");
        _factory.Time.Advance(TimeSpan.FromSeconds(1));
        var freshId = await CreateAsync(fresh, "Fresh");
        _factory.Time.Advance(TimeSpan.FromSeconds(1));
        await CreateAsync(newer, "Newer");
        _factory.Time.Advance(TimeSpan.FromSeconds(0.5)); // without heartbeat: Stale 2.5 s, Fresh 1.5 s, Newer 0.5 s

        // The oldest open lobby would be Stale, but it is gone: the oldest live one is next.
        Assert.Equal(freshId, QuickJoinedId(await seeker.PostAsync("/v1/lobbies/quickjoin", new { player = new { } })));

        _factory.Time.Advance(TimeSpan.FromSeconds(2)); // now all expired
        var none = await late.PostAsync("/v1/lobbies/quickjoin", new { player = new { } });
        Assert.True((none.Status, none.Code) == (404, "no_open_lobby"), none.Text);
        Assert.Equal(404, (await fresh.PostAsync($"/v1/lobbies/{freshId}/heartbeat")).Status);
    }

    [Fact]
    public async Task NullEntryOrNullValueDeletesItsKeyAndKeepsTheOthers()
    {
        using var host = await ApiPlayer.SignInAsync(_factory);
        var id = await CreateAsync(host, "Room", Entries("k", 4));
        var answer = await host.PatchAsync("/v1/lobbies/" + id, new
        {
            data = new Dictionary<string, object?> { ["k0"] = null, ["k1"] = new { value = (string?)null }, ["missing"] = null, ["k2"] = new { value = "changed" } },
        });
        Assert.Equal(["k2", "k3"], answer.Expect(200).GetProperty("data").EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.Equal(["k2", "k3"], await KeysAsync(host, id));
        Assert.Equal("changed", (await host.GetAsync("/v1/lobbies/" + id)).Json.GetProperty("data").GetProperty("k2").GetProperty("value").GetString());
    }

    [Fact]
    public async Task CreateRefusesANullEntry()
    {
        using var host = await ApiPlayer.SignInAsync(_factory);
        var refused = await host.PostAsync("/v1/lobbies", new { name = "Room", maxPlayers = 4, player = new { }, data = new Dictionary<string, object?> { ["k"] = null } });
        Assert.Equal((400, "bad_request"), (refused.Status, refused.Code));
    }

    [Fact]
    public async Task TwentyEntriesAreTheCapAfterTheMerge()
    {
        using var host = await ApiPlayer.SignInAsync(_factory);
        var tooMany = await host.PostAsync("/v1/lobbies", new { name = "Room", maxPlayers = 4, player = new { }, data = Entries("k", 21) });
        Assert.True((tooMany.Status, tooMany.Code) == (400, "bad_request"), tooMany.Text);
        await CreateAsync(host, "Full house", Entries("k", 20));
        var id = await CreateAsync(host, "Room", Entries("k", 15));
        (await host.PatchAsync("/v1/lobbies/" + id, new { data = Entries("n", 5) })).Expect(200);
        Assert.Equal(20, (await KeysAsync(host, id)).Count);

        // One more is refused and changes nothing, changing a present key is not one more, and a delete makes room.
        var refused = await host.PatchAsync("/v1/lobbies/" + id, new { data = new Dictionary<string, object?> { ["extra"] = new { value = "x" }, ["k0"] = new { value = "y" } } });
        Assert.Equal((400, "bad_request"), (refused.Status, refused.Code));
        Assert.DoesNotContain("extra", await KeysAsync(host, id));
        Assert.Equal("v0", (await host.GetAsync("/v1/lobbies/" + id)).Json.GetProperty("data").GetProperty("k0").GetProperty("value").GetString());
        (await host.PatchAsync("/v1/lobbies/" + id, new { data = Entries("k", 15) })).Expect(200);
        (await host.PatchAsync("/v1/lobbies/" + id, new { data = new Dictionary<string, object?> { ["k0"] = null, ["extra"] = new { value = "x" } } })).Expect(200);
        var keys = await KeysAsync(host, id);
        Assert.Equal(20, keys.Count);
        Assert.Contains("extra", keys);
        Assert.DoesNotContain("k0", keys);
    }

    // Key and value lengths at and past their limits, for a new lobby, an update and a player record.
    public static TheoryData<int, int, int> Lengths => new()
    {
        { 64, 2048, 200 },
        { 1, 0, 200 },
        { 65, 1, 400 },
        { 0, 1, 400 },
        { 1, 2049, 400 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public async Task KeyAndValueLengthsAreCheckedAtTheirLimits(int keyLength, int valueLength, int status)
    {
        using var host = await ApiPlayer.SignInAsync(_factory, "Host");
        using var member = await ApiPlayer.SignInAsync(_factory, "Member");
        var data = new Dictionary<string, object?> { [new string('k', keyLength)] = new { value = new string('v', valueLength) } };
        var created = await host.PostAsync("/v1/lobbies", new { name = "Made", maxPlayers = 4, player = new { }, data });
        var id = await CreateAsync(host, "Room");
        var updated = await host.PatchAsync("/v1/lobbies/" + id, new { data });
        var joined = await member.PostAsync($"/v1/lobbies/{id}/join", new { player = new { data } });
        Assert.Equal((status, status, status), (created.Status, updated.Status, joined.Status));
        if (status == 200)
        {
            var stored = (await member.GetAsync("/v1/lobbies/" + id)).Expect(200);
            Assert.Equal(valueLength, stored.GetProperty("data").EnumerateObject().Single().Value.GetProperty("value").GetString()!.Length);
            Assert.Equal(valueLength, stored.GetProperty("players")[1].GetProperty("data").EnumerateObject().Single().Value.GetProperty("value").GetString()!.Length);
        }
        else
        {
            Assert.Empty(await KeysAsync(host, id));
        }
    }

    // A query's filters, orders and filter value length at and past their limits.
    public static TheoryData<int, int, int, int> QueryLimits => new()
    {
        { 20, 4, 256, 200 },
        { 21, 0, 1, 400 },
        { 0, 5, 1, 400 },
        { 1, 0, 257, 400 },
    };

    [Theory]
    [MemberData(nameof(QueryLimits))]
    public async Task QueryFiltersOrdersAndValuesAreCheckedAtTheirLimits(int filters, int orders, int valueLength, int status)
    {
        using var seeker = await ApiPlayer.SignInAsync(_factory);
        var answer = await seeker.PostAsync("/v1/lobbies/query", new
        {
            filters = Enumerable.Repeat(new { field = "name", op = "ne", value = new string('n', valueLength) }, filters),
            order = Enumerable.Repeat(new { field = "maxPlayers", asc = true }, orders),
        });
        Assert.True((answer.Status, answer.Code) == (status, status == 200 ? null : "bad_request"), answer.Text);
    }
}
