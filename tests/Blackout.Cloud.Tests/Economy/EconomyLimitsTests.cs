/*
 * Walks inventory pages and pushes balances to their limits through raw requests, so that
 * statuses, codes and cursors are seen as the host sends them. Small helpers grant items, read one
 * page and read the balance, and the theories feed them from tables of edge cases. The page tests
 * follow the cursor from answer to request until none is returned. The balance tests count from
 * the starting balance set on the factory, so changing that setting means reworking their tables.
 */
using System.Text.Json;
using Blackout.Cloud.Server.Economy;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Economy;

/// <summary>Inventory pages and balance bounds at their edges, on the HTTP routes.</summary>
public sealed class EconomyLimitsTests : IDisposable
{
    /// <summary>
    /// The last part of the route names the currency; the body carries only the amount.
    /// </summary>
    private const string Increment = "/v1/economy/balances/INGAME_MONEY/increment";
    /// <summary>
    /// The figure 250 is built into the rows of Increments and equals the price of the Nurse
    /// purchase below.
    /// </summary>
    private readonly CloudFactory _factory = new(new() { ["Cloud:Economy:StartingBalance"] = "250" });

    public void Dispose() => _factory.Dispose();

    /// <summary>
    /// Grants the same item again and again, which the inventory route allows although a purchase
    /// of an owned item is refused. Each grant has its own id, and the ids are returned in the
    /// order granted, the order in which pages must list them.
    /// </summary>
    private static async Task<List<string>> GrantAsync(ApiPlayer player, int count)
    {
        var ids = new List<string>();
        for (var i = 0; i < count; i++)
            ids.Add((await player.PostAsync("/v1/economy/inventory", new { itemId = "Doctor" })).Expect(200).GetProperty("playersInventoryItemId").GetString()!);
        return ids;
    }

    /// <summary>
    /// Reads one page. A null argument is left out of the query, so the host's own default applies
    /// rather than an empty value.
    /// </summary>
    private static async Task<(List<string> Items, string? Next)> PageAsync(ApiPlayer player, string? after, int? limit)
    {
        var query = new List<string>();
        if (after is not null)
            query.Add("after=" + Uri.EscapeDataString(after));
        if (limit is not null)
            query.Add("limit=" + limit);
        var page = (await player.GetAsync("/v1/economy/inventory?" + string.Join('&', query))).Expect(200);
        // GetProperty throws when the name is missing, so the last page too must carry "next",
        // with a JSON null.
        var next = page.GetProperty("next");
        return ([.. page.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("playersInventoryItemId").GetString()!)],
            next.ValueKind == JsonValueKind.Null ? null : next.GetString());
    }

    /// <summary>
    /// Takes the first entry of the list, which suits a host with a single currency.
    /// </summary>
    private static async Task<long> BalanceAsync(ApiPlayer player) =>
        (await player.GetAsync("/v1/economy/balances")).Expect(200).GetProperty("balances")[0].GetProperty("balance").GetInt64();

    public static TheoryData<int, int?, int[]> Pages => new()
    {
        { 0, null, [0] },
        { 45, null, [20, 20, 5] }, // the default page size
        { 40, null, [20, 20] }, // an exact multiple ends without an empty page
        { 4, 2, [2, 2] },
        { 3, 1, [1, 1, 1] },
        { 100, 100, [100] },
        { 101, 100, [100, 1] },
    };

    /// <summary>
    /// Follows the cursors for one row. With 45 items and no limit the pages hold 20, 20 and 5, and
    /// only the third has no cursor.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pages))]
    public async Task InventoryIsReadInPagesWithACursorOnEveryPageButTheLast(int items, int? limit, int[] expectedSizes)
    {
        using var player = await ApiPlayer.SignInAsync(_factory);
        var granted = await GrantAsync(player, items);
        var sizes = new List<int>();
        var seen = new List<string>();
        // Null asks for the first page; afterwards it holds the cursor of the page just read.
        string? after = null;
        do
        {
            var (page, next) = await PageAsync(player, after, limit);
            sizes.Add(page.Count);
            seen.AddRange(page);
            // The cursor is the id of the page's last item, so the next page starts right after
            // it.
            if (next is not null)
                Assert.Equal(page[^1], next);
            // The size check in the loop's condition lets it read at most one page more than
            // expected. A cursor that never ran out would thus fail on the sizes and not loop
            // forever.
            after = next;
        }
        while (after is not null && sizes.Count <= expectedSizes.Length);
        Assert.Equal(expectedSizes, sizes);
        // Equal lists in equal order show that no item was lost, repeated or moved at a page
        // border.
        Assert.Equal(granted, seen);
    }

    [Fact]
    public async Task AfterAnItemStartsPastItAndAfterTheLastIsAnEmptyLastPage()
    {
        using var player = await ApiPlayer.SignInAsync(_factory);
        var granted = await GrantAsync(player, 3);
        // Of three items, the cursor at the first leaves the second and third. Both fit on one
        // page, so no cursor follows.
        var (rest, none) = await PageAsync(player, granted[0], null);
        Assert.Equal(granted[1..], rest);
        Assert.Null(none);
        // A cursor at the last item is still valid: the answer is 200 with an empty page, not a
        // refusal.
        var (items, next) = await PageAsync(player, granted[^1], null);
        Assert.Empty(items);
        Assert.Null(next);
    }

    [Fact]
    public async Task PageSizeOutsideOneToAHundredAndAnotherPlayersCursorAreRefused()
    {
        using var player = await ApiPlayer.SignInAsync(_factory, "Mine");
        using var other = await ApiPlayer.SignInAsync(_factory, "Theirs");
        // This is the id of a real item in another inventory, so its refusal shows that a cursor
        // must belong to the player who asks.
        var theirs = (await GrantAsync(other, 1))[0];
        // Limits 0 and 101 lie just outside the accepted range, whose ends 1 and 100 are used in
        // Pages.
        foreach (var query in new[] { "limit=0", "limit=-1", "limit=101", "after=" + theirs, "after=nothing" })
        {
            var refused = await player.GetAsync("/v1/economy/inventory?" + query);
            Assert.True((refused.Status, refused.Code) == (400, "bad_request"), $"{query}: {refused.Status} {refused.Text}");
        }
    }

    // Steps from the starting balance of 250, then one increment: the balance after it, or the refusal's status and code.
    public static TheoryData<long[], long, long?, int, string?> Increments => new()
    {
        { [], -250, 0, 0, null }, // down to exactly zero
        { [], -251, null, 409, "insufficient_balance" },
        { [-250], 0, 0, 0, null },
        { [-250], -1, null, 409, "insufficient_balance" },
        { [], EconomyService.MaxBalance - 250, EconomyService.MaxBalance, 0, null }, // up to exactly the ceiling
        { [], EconomyService.MaxBalance - 249, null, 409, "balance_limit" },
        { [EconomyService.MaxBalance - 250], 1, null, 409, "balance_limit" },
        { [-250], EconomyService.MaxBalance, EconomyService.MaxBalance, 0, null }, // the largest amount
        { [-250], EconomyService.MaxBalance + 1, null, 400, "bad_request" },
        { [], -EconomyService.MaxBalance, null, 409, "insufficient_balance" }, // the smallest amount
        { [], -EconomyService.MaxBalance - 1, null, 400, "bad_request" },
        { [], long.MinValue, null, 400, "bad_request" },
        { [], long.MaxValue, null, 400, "bad_request" },
    };

    /// <summary>
    /// An amount beyond MaxBalance in either direction is a bad request (400), while an allowed
    /// amount whose result leaves the range is a conflict (409). From 250, adding MaxBalance - 249
    /// would end at MaxBalance + 1, hence balance_limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Increments))]
    public async Task BalanceStaysWithinZeroAndTheCeiling(long[] before, long amount, long? balance, int status, string? code)
    {
        using var player = await ApiPlayer.SignInAsync(_factory);
        foreach (var step in before)
            (await player.PostAsync(Increment, new { amount = step })).Expect(200);
        // Read after the preparing steps, so a refusal can be shown to leave exactly this amount.
        var kept = await BalanceAsync(player);
        var answer = await player.PostAsync(Increment, new { amount });
        // A balance in the row means the increment must succeed; the row's status of 0 is then not
        // looked at.
        if (balance is { } expected)
        {
            Assert.Equal(expected, answer.Expect(200).GetProperty("balance").GetInt64());
            // Read again on its own route, so the new balance must be stored and not just
            // reported.
            Assert.Equal(expected, await BalanceAsync(player));
            return;
        }
        Assert.True((answer.Status, answer.Code) == (status, code), answer.Text);
        Assert.Equal(kept, await BalanceAsync(player));
    }

    [Fact]
    public async Task PurchaseCanSpendTheBalanceToExactlyZero()
    {
        using var player = await ApiPlayer.SignInAsync(_factory);
        // 250 - 250 leaves 0, which is allowed; only a result below zero is refused.
        var bought = (await player.PostAsync("/v1/economy/purchases/virtual", new { id = "Nurse_PURCHASE" })).Expect(200); // costs 250
        Assert.Equal("Nurse", bought.GetProperty("rewards")[0].GetProperty("inventoryItemId").GetString());
        Assert.Equal(0, await BalanceAsync(player));
        // Doctor isn't owned yet, so the refusal can only come from the empty balance.
        var refused = await player.PostAsync("/v1/economy/purchases/virtual", new { id = "Doctor_PURCHASE" });
        Assert.Equal((409, "insufficient_balance"), (refused.Status, refused.Code));
    }
}
