/*
 * Drives the lobby service through the client API, with each player signed in as a CloudServices
 * of its own against a server made by CloudFactory. CreateAsync and JoinAsync set up a lobby with
 * one member-only and one public data entry; the tests then act as host, member or outsider and
 * check the returned lobby or the reason in the LobbyServiceException. Time moves only through the
 * factory's clock, which the expiry and ordering tests step forward by hand.
 */
using Blackout.Cloud.Lobbies;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Lobbies;

public sealed class LobbyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with its own server.
    /// QuickJoinWithNoneOpenFailsWithTheLobbyFailure relies on this when it expects no lobby at
    /// all.
    /// </summary>
    private readonly CloudFactory _factory = new();

    public void Dispose() => _factory.Dispose();

    /// <summary>
    /// The caller must be signed in already, since the player's record carries its PlayerId.
    /// </summary>
    private static Player Me(CloudServices c, string name) => new(c.Authentication.PlayerId!, new Dictionary<string, PlayerDataObject>
    {
        ["PlayerName"] = new(DataVisibility.Public, name),
        ["PIPELIGHT"] = new(DataVisibility.Public, "Survivor"),
    });

    /// <summary>
    /// ConnectionJoinCode is visible to members only and starts empty, while MapName is public. The
    /// visibility and merge tests depend on this pair.
    /// </summary>
    private static Task<Lobby> CreateAsync(CloudServices host, string name = "Room", int max = 4, bool isPrivate = false) =>
        host.Lobbies.CreateLobbyAsync(name, max, new CreateLobbyOptions
        {
            IsPrivate = isPrivate,
            Player = Me(host, "Host"),
            Data = new()
            {
                ["ConnectionJoinCode"] = new(DataVisibility.Member, ""),
                ["MapName"] = new(DataVisibility.Public, "Catacombs"),
            },
        });

    private static Task<Lobby> JoinAsync(CloudServices member, Lobby lobby) =>
        member.Lobbies.JoinLobbyByIdAsync(lobby.Id, new JoinLobbyByIdOptions { Player = Me(member, "Member") });

    [Fact]
    public async Task CreateMakesTheCreatorHostWithItsRecordAndData()
    {
        using var host = await _factory.SignedInAsync("Host");
        var lobby = await CreateAsync(host, "Night", 4);
        Assert.Equal("Night", lobby.Name);
        Assert.Equal(host.Authentication.PlayerId, lobby.HostId);
        Assert.Equal(4, lobby.MaxPlayers);
        // Four places less the one the host takes on creation.
        Assert.Equal(3, lobby.AvailableSlots);
        Assert.False(lobby.IsLocked);
        var player = Assert.Single(lobby.Players);
        Assert.Equal("Host", player.Data!["PlayerName"].Value);
        // An empty value must come back as an entry with empty text, not go missing.
        Assert.Equal("", lobby.Data["ConnectionJoinCode"].Value);
        Assert.Equal(DataVisibility.Member, lobby.Data["ConnectionJoinCode"].Visibility);
        Assert.Equal("Catacombs", lobby.Data["MapName"].Value);
        // Exact equality works because the clock has not been advanced since the lobby was
        // created.
        Assert.Equal(_factory.Time.GetUtcNow(), lobby.Created);
    }

    [Fact]
    public async Task MemberDataIsHiddenFromNonMembers()
    {
        using var host = await _factory.SignedInAsync("Host");
        using var outsider = await _factory.SignedInAsync("Outsider");
        var lobby = await CreateAsync(host);

        // The same client reads before and after joining, so membership is the only thing that can
        // make the join code appear.
        var seen = await outsider.Lobbies.GetLobbyAsync(lobby.Id);
        Assert.False(seen.Data.ContainsKey("ConnectionJoinCode"));
        Assert.Equal("Catacombs", seen.Data["MapName"].Value);
        // The query must hide member data just as the direct read does.
        var listed = Assert.Single((await outsider.Lobbies.QueryLobbiesAsync()).Results);
        Assert.False(listed.Data.ContainsKey("ConnectionJoinCode"));

        var joined = await JoinAsync(outsider, lobby);
        Assert.True(joined.Data.ContainsKey("ConnectionJoinCode"));
    }

    [Fact]
    public async Task OnlyTheHostUpdatesAndMergesData()
    {
        using var host = await _factory.SignedInAsync("Host");
        using var member = await _factory.SignedInAsync("Member");
        var lobby = await CreateAsync(host);
        await JoinAsync(member, lobby);

        // The host's later update keeps "Catacombs", which also shows that this refused write left
        // nothing behind.
        var refused = await Assert.ThrowsAsync<LobbyServiceException>(() =>
            member.Lobbies.UpdateLobbyAsync(lobby.Id, new UpdateLobbyOptions { Data = new() { ["MapName"] = new(DataVisibility.Public, "Hospital") } }));
        Assert.Equal(LobbyExceptionReason.Forbidden, refused.Reason);
        Assert.Equal(403, refused.Status);
        await Assert.ThrowsAsync<LobbyServiceException>(() => member.Lobbies.UpdateLobbyAsync(lobby.Id, new UpdateLobbyOptions { IsLocked = true }));

        // Sends only the join code. MapName must survive, so data is merged key by key, and
        // IsLocked, which is not set here, must stay false.
        var updated = await host.Lobbies.UpdateLobbyAsync(lobby.Id, new UpdateLobbyOptions { Data = new() { ["ConnectionJoinCode"] = new(DataVisibility.Member, "ABC234") } });
        Assert.Equal("ABC234", updated.Data["ConnectionJoinCode"].Value);
        Assert.Equal("Catacombs", updated.Data["MapName"].Value);
        Assert.False(updated.IsLocked);
        // The reverse case: an update without Data must leave the stored data alone.
        var locked = await host.Lobbies.UpdateLobbyAsync(lobby.Id, new UpdateLobbyOptions { IsLocked = true });
        Assert.True(locked.IsLocked);
        Assert.Equal("ABC234", locked.Data["ConnectionJoinCode"].Value);
    }

    [Fact]
    public async Task FullLockedAndPrivateLobbiesRefuseJoins()
    {
        using var host = await _factory.SignedInAsync("Host");
        using var a = await _factory.SignedInAsync("A");
        using var b = await _factory.SignedInAsync("B");
        // Two places, taken by the host and A, so B is the one too many.
        var small = await CreateAsync(host, "Small", 2);
        await JoinAsync(a, small);
        var full = await Assert.ThrowsAsync<LobbyServiceException>(() => JoinAsync(b, small));
        Assert.Equal(LobbyExceptionReason.LobbyFull, full.Reason);
        Assert.Equal(409, full.Status);

        // Uses the default 4 places, so there is room and the lock alone explains the refusal.
        var locked = await CreateAsync(host, "Locked");
        await host.Lobbies.UpdateLobbyAsync(locked.Id, new UpdateLobbyOptions { IsLocked = true });
        Assert.Equal(LobbyExceptionReason.LobbyLocked, (await Assert.ThrowsAsync<LobbyServiceException>(() => JoinAsync(b, locked))).Reason);

        // The id of a private lobby is not enough to join it. The reason is Forbidden, which
        // differs from the LobbyNotFound given for an unknown id below.
        var hidden = await CreateAsync(host, "Private", 4, isPrivate: true);
        Assert.Equal(LobbyExceptionReason.Forbidden, (await Assert.ThrowsAsync<LobbyServiceException>(() => JoinAsync(b, hidden))).Reason);

        var missing = await Assert.ThrowsAsync<LobbyServiceException>(() => b.Lobbies.JoinLobbyByIdAsync("nope", new JoinLobbyByIdOptions { Player = Me(b, "B") }));
        Assert.Equal(LobbyExceptionReason.LobbyNotFound, missing.Reason);
    }

    [Fact]
    public async Task QuickJoinWithNoneOpenFailsWithTheLobbyFailure()
    {
        using var host = await _factory.SignedInAsync("Host");
        using var seeker = await _factory.SignedInAsync("Seeker");
        // No lobby exists yet, and the failure must still arrive as a LobbyServiceException with a
        // reason of its own.
        var failure = await Assert.ThrowsAsync<LobbyServiceException>(() => seeker.Lobbies.QuickJoinLobbyAsync(new QuickJoinLobbyOptions { Player = Me(seeker, "S") }));
        Assert.Equal(LobbyExceptionReason.NoOpenLobby, failure.Reason);

        // Private, locked and full lobbies are not open for quick join.
        await CreateAsync(host, "Private", 4, isPrivate: true);
        var locked = await CreateAsync(host, "Locked");
        await host.Lobbies.UpdateLobbyAsync(locked.Id, new UpdateLobbyOptions { IsLocked = true });
        // A lobby for one player is full from the start, because its host takes the only place.
        await CreateAsync(host, "Solo", 1);
        await Assert.ThrowsAsync<LobbyServiceException>(() => seeker.Lobbies.QuickJoinLobbyAsync(new QuickJoinLobbyOptions { Player = Me(seeker, "S") }));

        // The first lobby that quick join may choose. Comparing ids proves that the three closed
        // ones were passed over, and the 2 players are the host and the seeker.
        var open = await CreateAsync(host, "Open");
        var joined = await seeker.Lobbies.QuickJoinLobbyAsync(new QuickJoinLobbyOptions { Player = Me(seeker, "S") });
        Assert.Equal(open.Id, joined.Id);
        Assert.Equal(2, joined.Players.Count);
    }

    [Fact]
    public async Task HostRemovesAnyoneMemberOnlyItselfAndKickIsSeenByRead()
    {
        using var host = await _factory.SignedInAsync("Host");
        using var a = await _factory.SignedInAsync("A");
        using var b = await _factory.SignedInAsync("B");
        var lobby = await CreateAsync(host);
        await JoinAsync(a, lobby);
        await JoinAsync(b, lobby);

        // A is a member but not the host, so it may remove itself but not B.
        var refused = await Assert.ThrowsAsync<LobbyServiceException>(() => a.Lobbies.RemovePlayerAsync(lobby.Id, b.Authentication.PlayerId!));
        Assert.Equal(LobbyExceptionReason.Forbidden, refused.Reason);

        await host.Lobbies.RemovePlayerAsync(lobby.Id, a.Authentication.PlayerId!);
        // A removed player can still read the lobby, and that is how it learns of the kick: its id
        // is gone from the players. It reads as an outsider now, so the member-only join code is
        // hidden again.
        var seenByKicked = await a.Lobbies.GetLobbyAsync(lobby.Id);
        Assert.DoesNotContain(seenByKicked.Players, p => p.Id == a.Authentication.PlayerId);
        Assert.False(seenByKicked.Data.ContainsKey("ConnectionJoinCode"));

        await b.Lobbies.RemovePlayerAsync(lobby.Id, b.Authentication.PlayerId!);
        // With A kicked and B gone, only the host remains.
        Assert.Single((await host.Lobbies.GetLobbyAsync(lobby.Id)).Players);
        // Removing someone who has already left is reported as PlayerNotFound, even to the host.
        Assert.Equal(LobbyExceptionReason.PlayerNotFound,
            (await Assert.ThrowsAsync<LobbyServiceException>(() => host.Lobbies.RemovePlayerAsync(lobby.Id, b.Authentication.PlayerId!))).Reason);
    }

    [Fact]
    public async Task RemovedHostHandsOverAndEmptyLobbyEnds()
    {
        using var host = await _factory.SignedInAsync("Host");
        using var a = await _factory.SignedInAsync("A");
        var lobby = await CreateAsync(host);
        await JoinAsync(a, lobby);

        await host.Lobbies.RemovePlayerAsync(lobby.Id, host.Authentication.PlayerId!);
        // A is the only player left, so the role of host can only pass to A.
        var after = await a.Lobbies.GetLobbyAsync(lobby.Id);
        Assert.Equal(a.Authentication.PlayerId, after.HostId);
        // The expiry test shows that a plain member's ping is refused, so this one succeeding
        // proves that A holds the host's rights and not just the title.
        await a.Lobbies.SendHeartbeatPingAsync(lobby.Id);

        // The last player leaving ends the lobby at once; the clock has not moved, so expiry
        // cannot be the cause.
        await a.Lobbies.RemovePlayerAsync(lobby.Id, a.Authentication.PlayerId!);
        Assert.Equal(LobbyExceptionReason.LobbyNotFound, (await Assert.ThrowsAsync<LobbyServiceException>(() => a.Lobbies.GetLobbyAsync(lobby.Id))).Reason);
    }

    [Fact]
    public async Task LobbyWithoutHeartbeatExpiresAfterTheTimeout()
    {
        using var host = await _factory.SignedInAsync("Host");
        using var member = await _factory.SignedInAsync("Member");
        // Both lobbies are made at the same instant, so the heartbeat sent to one of them is all
        // that sets them apart later.
        var kept = await CreateAsync(host, "Kept");
        var dropped = await CreateAsync(host, "Dropped");
        await JoinAsync(member, kept);

        // Only the host keeps a lobby alive; a member's ping is refused.
        Assert.Equal(LobbyExceptionReason.Forbidden, (await Assert.ThrowsAsync<LobbyServiceException>(() => member.Lobbies.SendHeartbeatPingAsync(kept.Id))).Reason);

        _factory.Time.Advance(TimeSpan.FromSeconds(20));
        await host.Lobbies.SendHeartbeatPingAsync(kept.Id);
        _factory.Time.Advance(TimeSpan.FromSeconds(20)); // dropped: 40 s without heartbeat; kept: 20 s

        // Reads by the member and the host show the same rule from both sides: 20 s without a
        // heartbeat is within the timeout and 40 s is beyond it.
        Assert.Equal("Kept", (await member.Lobbies.GetLobbyAsync(kept.Id)).Name);
        Assert.Equal(LobbyExceptionReason.LobbyNotFound, (await Assert.ThrowsAsync<LobbyServiceException>(() => host.Lobbies.GetLobbyAsync(dropped.Id))).Reason);
        Assert.Equal(["Kept"], (await member.Lobbies.QueryLobbiesAsync()).Results.Select(l => l.Name));
        // The expiry service may have swept it already on the advanced clock; either way one sweep leaves nothing.
        var lobbies = _factory.Service<Server.Lobbies.LobbyService>();
        // At most one, because "Dropped" is the only expired lobby at this time. The second call
        // must find nothing, whoever removed it.
        Assert.InRange(await lobbies.DeleteExpiredAsync(), 0, 1);
        Assert.Equal(0, await lobbies.DeleteExpiredAsync());

        // Now 51 s since the heartbeat of "Kept". A late ping must fail and not bring the lobby
        // back.
        _factory.Time.Advance(TimeSpan.FromSeconds(31));
        await Assert.ThrowsAsync<LobbyServiceException>(() => host.Lobbies.SendHeartbeatPingAsync(kept.Id));
    }

    [Fact]
    public async Task QueryFiltersOnFreePlacesAndOrdersNewestFirst()
    {
        using var host = await _factory.SignedInAsync("Host");
        using var a = await _factory.SignedInAsync("A");
        // The four lobbies are created a second apart, so sorting by creation time leaves no ties.
        var oldest = await CreateAsync(host, "Oldest", 4);
        _factory.Time.Advance(TimeSpan.FromSeconds(1));
        var full = await CreateAsync(host, "Full", 2);
        await JoinAsync(a, full);
        _factory.Time.Advance(TimeSpan.FromSeconds(1));
        await CreateAsync(host, "Hidden", 4, isPrivate: true);
        _factory.Time.Advance(TimeSpan.FromSeconds(1));
        var newest = await CreateAsync(host, "Newest", 4);

        // More than 0 free places drops "Full", whose 2 places are taken, and "Hidden" is left out
        // for being private. The newest of the remaining two comes first.
        var options = new QueryLobbiesOptions
        {
            Count = 25,
            Filters = [new QueryFilter(QueryFilter.FieldOptions.AvailableSlots, "0", QueryFilter.OpOptions.GT)],
            Order = [new QueryOrder(false, QueryOrder.FieldOptions.Created)],
        };
        var results = (await a.Lobbies.QueryLobbiesAsync(options)).Results;
        Assert.Equal([newest.Id, oldest.Id], results.Select(l => l.Id));

        // The limit applies after sorting, so a count of 1 must return the newest match, not just
        // any match.
        options.Count = 1;
        Assert.Equal([newest.Id], (await a.Lobbies.QueryLobbiesAsync(options)).Results.Select(l => l.Id));

        // A full lobby is still listed when no filter asks for free places.
        var byName = new QueryLobbiesOptions { Filters = [new QueryFilter(QueryFilter.FieldOptions.Name, "Full", QueryFilter.OpOptions.EQ)] };
        Assert.Equal([full.Id], (await a.Lobbies.QueryLobbiesAsync(byName)).Results.Select(l => l.Id));

        // With no filter, the three public lobbies appear oldest first.
        var ascending = new QueryLobbiesOptions { Order = [new QueryOrder(true, QueryOrder.FieldOptions.Created)] };
        Assert.Equal(["Oldest", "Full", "Newest"], (await a.Lobbies.QueryLobbiesAsync(ascending)).Results.Select(l => l.Name));
    }
}
