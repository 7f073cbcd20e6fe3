/*
 * Drives the HTTP routes as three signed-in players and checks how the host says no. Each row of
 * the table names an attempt, and the one theory builds the same set of lobbies, an allocation and
 * a purchase before a switch on that name sends a single request. The status and code of the
 * answer are then compared with the row. Table and switch are tied only by the attempt text, so a
 * renamed or added row needs the same change in both.
 */
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Api;

/// <summary>
/// Each refusal the host documents answers with its own status and code, which the game's clients turn into
/// their failure reasons. The world: a host with an open lobby (and a member in it), a full, a locked and a
/// private lobby, and a relay allocation; an outsider and the member try what they may not.
/// </summary>
public sealed class RefusalCodesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each theory row, so every row gets a factory
    /// of its own and disposes it afterwards.
    /// </summary>
    private readonly CloudFactory _factory = new();

    public void Dispose() => _factory.Dispose();

    /// <summary>
    /// Columns are the attempt, the HTTP status and the code in the answer. A row whose text has no
    /// arm in the switch fails with ArgumentOutOfRangeException instead of passing unnoticed.
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        { "join a private lobby", 403, "lobby_private" },
        { "join a locked lobby", 409, "lobby_locked" },
        { "join a full lobby", 409, "lobby_full" },
        { "join a lobby again", 409, "already_member" },
        { "join as another player", 403, "player_mismatch" },
        { "join with a null player entry", 400, "bad_request" },
        { "join a missing lobby", 404, "lobby_not_found" },
        { "read a missing lobby", 404, "lobby_not_found" },
        { "quick join with none open", 404, "no_open_lobby" },
        { "update as a member", 403, "not_host" },
        { "remove another as a member", 403, "not_host" },
        { "remove a player not in the lobby", 404, "player_not_found" },
        { "remove a player id too long to be one", 400, "bad_request" },
        { "heartbeat as a member", 403, "not_host" },
        { "join code of another's allocation", 403, "not_owner" },
        { "join code of a missing allocation", 404, "allocation_not_found" },
        { "join an unknown code", 404, "join_code_not_found" },
        { "allocate with a region too long", 400, "bad_request" },
        { "add an unknown item", 404, "item_not_found" },
        { "increment an unknown currency", 404, "currency_not_found" },
        { "buy an unknown purchase", 404, "purchase_not_found" },
        { "buy an owned item", 409, "already_owned" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task RefusalAnswersWithItsStatusAndCode(string attempt, int status, string code)
    {
        // The host creates the lobbies and the allocation and so owns them.
        using var host = await ApiPlayer.SignInAsync(_factory, "Host");
        // The member joins the open lobby only, which gives it a seat but none of the host's
        // rights.
        using var member = await ApiPlayer.SignInAsync(_factory, "Member");
        // The outsider stays out of all the lobbies, so its refused joins come from the state of
        // the lobby or from the request itself.
        using var outsider = await ApiPlayer.SignInAsync(_factory, "Outsider");
        // Creates a lobby as the host, who takes the first seat, and returns the id for use in
        // later paths.
        async Task<string> Lobby(string name, int maxPlayers, bool isPrivate = false) =>
            (await host.PostAsync("/v1/lobbies", new { name, maxPlayers, isPrivate, player = new { } })).Expect(200).GetProperty("id").GetString()!;
        // Host and member take two of the four seats, so joining again is refused for membership
        // and not for lack of room.
        var open = await Lobby("Open", 4);
        (await member.PostAsync($"/v1/lobbies/{open}/join", new { player = new { } })).Expect(200);
        // With one seat, the creator already fills the lobby, and nobody else has to join to make
        // it full.
        var full = await Lobby("Full", 1);
        // Three seats stay free here, so the lock set by the patch is what stops a join.
        var locked = await Lobby("Locked", 4);
        (await host.PatchAsync("/v1/lobbies/" + locked, new { isLocked = true })).Expect(200);
        // The outsider is given the right id and there is room, which leaves privacy as the reason
        // for the refusal.
        var hidden = await Lobby("Private", 4, isPrivate: true);
        // The allocation is the host's, so the outsider asking for its join code meets not_owner,
        // while a fresh Guid meets allocation_not_found. The purchase after it gives the outsider
        // the Survivor skin, so that buying it again is refused as owned.
        var allocation = (await host.PostAsync("/v1/relay/allocations", new { maxConnections = 3 })).Expect(200).GetProperty("allocationId").GetString()!;
        (await outsider.PostAsync("/v1/economy/purchases/virtual", new { id = "Survivor_PURCHASE" })).Expect(200);

        // Only the arm that matches runs. Quick join finds nothing for the member because it
        // already sits in the open lobby and the others are full, locked or private. An id or
        // region of 65 characters is refused as malformed, so the overlong player id answers 400
        // where a well-formed id that is not in the lobby answers 404.
        var answer = attempt switch
        {
            "join a private lobby" => await outsider.PostAsync($"/v1/lobbies/{hidden}/join", new { player = new { } }),
            "join a locked lobby" => await outsider.PostAsync($"/v1/lobbies/{locked}/join", new { player = new { } }),
            "join a full lobby" => await outsider.PostAsync($"/v1/lobbies/{full}/join", new { player = new { } }),
            "join a lobby again" => await member.PostAsync($"/v1/lobbies/{open}/join", new { player = new { } }),
            "join as another player" => await outsider.PostAsync($"/v1/lobbies/{open}/join", new { player = new { id = member.Id } }),
            "join with a null player entry" => await outsider.PostAsync($"/v1/lobbies/{open}/join", new { player = new { data = new Dictionary<string, object?> { ["k"] = null } } }),
            "join a missing lobby" => await outsider.PostAsync("/v1/lobbies/nothing/join", new { player = new { } }),
            "read a missing lobby" => await outsider.GetAsync("/v1/lobbies/nothing"),
            "quick join with none open" => await member.PostAsync("/v1/lobbies/quickjoin", new { player = new { } }), // it is in the only open one
            "update as a member" => await member.PatchAsync("/v1/lobbies/" + open, new { isLocked = true }),
            "remove another as a member" => await member.SendAsync(HttpMethod.Delete, $"/v1/lobbies/{open}/players/{host.Id}"),
            "remove a player not in the lobby" => await host.SendAsync(HttpMethod.Delete, $"/v1/lobbies/{open}/players/{outsider.Id}"),
            "remove a player id too long to be one" => await host.SendAsync(HttpMethod.Delete, $"/v1/lobbies/{open}/players/{new string('p', 65)}"),
            "heartbeat as a member" => await member.PostAsync($"/v1/lobbies/{open}/heartbeat"),
            "join code of another's allocation" => await outsider.PostAsync($"/v1/relay/allocations/{allocation}/joincode"),
            "join code of a missing allocation" => await host.PostAsync($"/v1/relay/allocations/{Guid.NewGuid()}/joincode"),
            "join an unknown code" => await outsider.PostAsync("/v1/relay/join", new { joinCode = "ZZZZZZ" }),
            "allocate with a region too long" => await host.PostAsync("/v1/relay/allocations", new { maxConnections = 3, region = new string('r', 65) }),
            "add an unknown item" => await outsider.PostAsync("/v1/economy/inventory", new { itemId = "Ghost" }),
            "increment an unknown currency" => await outsider.PostAsync("/v1/economy/balances/GEMS/increment", new { amount = 1 }),
            "buy an unknown purchase" => await outsider.PostAsync("/v1/economy/purchases/virtual", new { id = "Ghost_PURCHASE" }),
            "buy an owned item" => await outsider.PostAsync("/v1/economy/purchases/virtual", new { id = "Survivor_PURCHASE" }),
            _ => throw new ArgumentOutOfRangeException(nameof(attempt)),
        };
        // Status and code are compared as a pair, since several refusals share a status: 409 alone
        // can't tell lobby_locked from lobby_full. The message carries the attempt and the
        // answer's text, which shows what came back instead.
        Assert.True((answer.Status, answer.Code) == (status, code), $"{attempt}: {answer.Status} {answer.Text}");
    }
}
