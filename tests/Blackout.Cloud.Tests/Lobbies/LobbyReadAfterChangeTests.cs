/*
 * Checks that reads and queries show a lobby as it is after a change, even when it was read just
 * before. LobbyReadAfterChangeTests works over HTTP: it reads a lobby, changes it or moves the
 * clock, then reads again. LiveLobbiesTests calls the store of kept copies directly, in the order
 * a read needs: take a generation, load the lobby, then offer it to Keep with that generation.
 * Find returns a kept copy only if its heartbeat is not older than the given cutoff.
 */
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Lobbies;

/// <summary>A lobby read just before a change, so any copy kept from that read must give way to the change.</summary>
public sealed class LobbyReadAfterChangeTests : IDisposable
{
    /// <summary>
    /// A timeout of 2 s lets the heartbeat test cross it with small steps of the clock.
    /// </summary>
    private readonly CloudFactory _factory = new(new() { ["Cloud:Lobbies:HeartbeatTimeoutSeconds"] = "2" });

    public void Dispose() => _factory.Dispose();

    /// <summary>
    /// Each name picks an arm in two switches, one that makes the change and one that states the
    /// result. "host leaves" is handled by the default arm of both, so a new name needs its own arm
    /// in each or it will run as the host leaving.
    /// </summary>
    public static TheoryData<string> Changes => ["join", "update", "lock", "leave", "host leaves"];

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task AReadRightAfterAChangeSeesIt(string change)
    {
        using var host = await ApiPlayer.SignInAsync(_factory, "Host");
        using var member = await ApiPlayer.SignInAsync(_factory, "Member");
        var id = (await host.PostAsync("/v1/lobbies", new { name = "Room", maxPlayers = 4, player = new { }, data = new { map = new { value = "Catacombs" } } }))
            .Expect(200).GetProperty("id").GetString()!;
        // Except in the "join" case the member is already inside, so the read that follows sees
        // the lobby in exactly the state the change is about to replace.
        if (change != "join")
            (await member.PostAsync($"/v1/lobbies/{id}/join", new { player = new { } })).Expect(200);
        (await member.GetAsync("/v1/lobbies/" + id)).Expect(200);

        // The host sends the updates, while each leaving player removes itself.
        var answer = change switch
        {
            "join" => await member.PostAsync($"/v1/lobbies/{id}/join", new { player = new { } }),
            "update" => await host.PatchAsync("/v1/lobbies/" + id, new { data = new { map = new { value = "Jail" } } }),
            "lock" => await host.PatchAsync("/v1/lobbies/" + id, new { isLocked = true }),
            "leave" => await member.SendAsync(HttpMethod.Delete, $"/v1/lobbies/{id}/players/{member.Id}"),
            _ => await host.SendAsync(HttpMethod.Delete, $"/v1/lobbies/{id}/players/{host.Id}"),
        };
        Assert.True(answer.Status is 200 or 204, answer.Text);

        // After "leave" the reader is no longer in the lobby, yet the map is still expected, so
        // this case also relies on data sent without a visibility being readable by outsiders.
        var read = (await member.GetAsync("/v1/lobbies/" + id)).Expect(200);
        var players = read.GetProperty("players").EnumerateArray().Select(p => p.GetProperty("id").GetString()).ToArray();
        // The first arm writes new[] because a collection expression has no type of its own; the
        // other arms take their type from it. Player order counts: the host comes first, then the
        // member who joined. When the host leaves, the member must take over as host.
        var expected = change switch
        {
            "join" => (Players: new[] { host.Id, member.Id }, Host: host.Id, Map: "Catacombs", Locked: false),
            "update" => ([host.Id, member.Id], host.Id, "Jail", false),
            "lock" => ([host.Id, member.Id], host.Id, "Catacombs", true),
            "leave" => ([host.Id], host.Id, "Catacombs", false),
            _ => ([member.Id], member.Id, "Catacombs", false),
        };
        Assert.Equal(expected.Players, players);
        Assert.Equal(expected.Host, read.GetProperty("hostId").GetString());
        Assert.Equal(expected.Map, read.GetProperty("data").GetProperty("map").GetProperty("value").GetString());
        Assert.Equal(expected.Locked, read.GetProperty("isLocked").GetBoolean());
    }

    // Polls that miss the kept copy share one database read; one begun before a join must not answer the joiner after it.
    [Fact]
    public async Task AJoinerSeesItselfWhileOthersKeepReading()
    {
        // The readers below poll without a pause and demand 200 each time, so this test uses its
        // own server with RequestsPerSecond set to 0 instead of the shared factory.
        using var factory = new CloudFactory(new() { ["Cloud:RequestsPerSecond"] = "0" });
        using var host = await ApiPlayer.SignInAsync(factory, "Host");
        var id = (await host.PostAsync("/v1/lobbies", new { name = "Room", maxPlayers = 16, player = new { } })).Expect(200).GetProperty("id").GetString()!;
        using var stop = new CancellationTokenSource();
        // Eight loops keep reads of the same lobby in flight, so a join is likely to land while
        // one of them is under way.
        var readers = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
                (await host.GetAsync("/v1/lobbies/" + id)).Expect(200);
        })).ToArray();
        try
        {
            // Fifteen joiners and the host make 16, exactly the lobby's maxPlayers, so no join is
            // refused for lack of room.
            for (var i = 0; i < 15; i++)
            {
                using var member = await ApiPlayer.SignInAsync(factory, "Member" + i);
                (await member.PostAsync($"/v1/lobbies/{id}/join", new { player = new { } })).Expect(200);
                var players = (await member.GetAsync("/v1/lobbies/" + id)).Expect(200).GetProperty("players").EnumerateArray().Select(p => p.GetProperty("id").GetString());
                Assert.Contains(member.Id, players);
            }
        }
        finally
        {
            // Runs even when an assertion fails, so the loops end before the host and the factory
            // are disposed. WhenAll also rethrows a reader's failure, so an answer other than 200
            // in the background fails the test.
            await stop.CancelAsync();
            await Task.WhenAll(readers);
        }
    }

    [Fact]
    public async Task AReadLobbyLivesAsLongAsItsHeartbeatAndNoLonger()
    {
        using var host = await ApiPlayer.SignInAsync(_factory, "Host");
        var id = (await host.PostAsync("/v1/lobbies", new { name = "Room", maxPlayers = 4, player = new { } })).Expect(200).GetProperty("id").GetString()!;
        (await host.GetAsync("/v1/lobbies/" + id)).Expect(200);
        _factory.Time.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal(204, (await host.PostAsync($"/v1/lobbies/{id}/heartbeat")).Status);
        _factory.Time.Advance(TimeSpan.FromSeconds(1.5)); // 3 s after creation, 1.5 s after the heartbeat
        (await host.GetAsync("/v1/lobbies/" + id)).Expect(200);

        // Now 2.5 s after the heartbeat, past the 2 s timeout. The successful read 1 s earlier
        // must not have prolonged the lobby's life, and the query must agree with the read.
        _factory.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(404, (await host.GetAsync("/v1/lobbies/" + id)).Status);
        var listed = (await host.PostAsync("/v1/lobbies/query", new { })).Expect(200).GetProperty("results");
        Assert.Equal(0, listed.GetArrayLength());
    }

    [Fact]
    public async Task QueryAfterAnUpdateListsTheNewData()
    {
        using var host = await ApiPlayer.SignInAsync(_factory, "Host");
        var id = (await host.PostAsync("/v1/lobbies", new { name = "Room", maxPlayers = 4, player = new { }, data = new { map = new { value = "Catacombs" } } }))
            .Expect(200).GetProperty("id").GetString()!;
        (await host.PostAsync("/v1/lobbies/query", new { })).Expect(200);
        (await host.PatchAsync("/v1/lobbies/" + id, new { data = new { map = new { value = "Jail" } } })).Expect(200);
        // The earlier query ran while the map was still "Catacombs", so a list remembered from it
        // would show the old value here.
        var listed = (await host.PostAsync("/v1/lobbies/query", new { })).Expect(200).GetProperty("results");
        Assert.Equal("Jail", listed[0].GetProperty("data").GetProperty("map").GetProperty("value").GetString());
    }
}

/// <summary>
/// The races are staged by call order on a single thread, so the outcomes do not depend on timing.
/// </summary>
public sealed class LiveLobbiesTests
{
    /// <summary>
    /// The heartbeat is the number that Find compares with its cutoff.
    /// </summary>
    private static Blackout.Cloud.Server.Lobbies.StoredLobby Lobby(long heartbeat, string id = "L1") => new(id, "Room", "H", 4, false, false, 0, [], [], heartbeat);

    [Fact]
    public void AReadThatRacedAChangeIsNotKept()
    {
        var live = new Blackout.Cloud.Server.Lobbies.LiveLobbies(enabled: true);
        // Taken before the change, as a read would take it before going to the database. Changed
        // makes it stale, so Keep must drop the lobby offered with it.
        var before = live.Generation("L1");
        live.Changed("L1"); // committed while the read was in the database
        live.Keep(Lobby(100), before);
        Assert.Null(live.Find("L1", cutoff: 0));

        live.Keep(Lobby(100), live.Generation("L1"));
        // The cutoff is inclusive: a heartbeat of 100 is found at cutoff 100 and not at 101.
        Assert.NotNull(live.Find("L1", cutoff: 100));
        Assert.Null(live.Find("L1", cutoff: 101));
    }

    // Hundreds of heartbeats a second change other lobbies during every read; those must not cost this read its copy.
    [Fact]
    public void AChangeToAnotherLobbyLeavesARacingReadKept()
    {
        var live = new Blackout.Cloud.Server.Lobbies.LiveLobbies(enabled: true);
        var before = live.Generation("L1");
        // Staleness is judged per lobby id: a change to L2 must leave the generation taken for L1
        // valid.
        live.Changed("L2");
        live.Keep(Lobby(100), before);
        Assert.NotNull(live.Find("L1", cutoff: 0));
    }

    // A host on a shared database whose change notices stopped cannot tell what changed, so it keeps nothing.
    [Fact]
    public void SwitchedOffItKeepsNothingAndSwitchedOnItStartsEmpty()
    {
        var live = new Blackout.Cloud.Server.Lobbies.LiveLobbies(enabled: true);
        live.Keep(Lobby(100), live.Generation("L1"));
        // Held across both resets and offered only after the store is on again, to show that
        // switching back on does not make an old generation valid.
        var racing = live.Generation("L2");

        live.Reset(enabled: false);
        Assert.Null(live.Find("L1", cutoff: 0));
        // Even a generation taken just now does not get a lobby kept while the store is off.
        live.Keep(Lobby(100), live.Generation("L1"));
        Assert.Null(live.Find("L1", cutoff: 0));

        live.Reset(enabled: true);
        live.Keep(Lobby(100, "L2"), racing); // read before the notices ran again
        Assert.Null(live.Find("L2", cutoff: 0));
        // A generation taken after the restart works again, so the refusal above is due to the old
        // generation and not to the store still being off.
        live.Keep(Lobby(100), live.Generation("L1"));
        Assert.NotNull(live.Find("L1", cutoff: 0));
    }
}
