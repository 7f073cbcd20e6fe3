/*
 * Takes the economy through the client library: catalogue, balance, purchases, inventory and
 * grants that carry an id. Refusals arrive as EconomyException, and the tests compare its code and
 * then read balance and inventory again to see that nothing moved. Every player starts with the
 * balance set on the factory, and the expected sums are worked out from it and the skins' prices.
 * One test races purchases against each other, and the last one resends grants to show that an id
 * pays a player once.
 */
using Blackout.Cloud.Economy;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Economy;

public sealed class EconomyTests : IDisposable
{
    /// <summary>
    /// The sums below rest on 250: Doctor (100) leaves 150, Hunter (200) leaves 50, Nurse (250)
    /// leaves 0, and Punk costs more than that.
    /// </summary>
    private readonly CloudFactory _factory = new(new() { ["Cloud:Economy:StartingBalance"] = "250" });

    public void Dispose() => _factory.Dispose();

    [Fact]
    public async Task ConfigurationHasTheCurrencyOneItemAndOnePurchasePerSkin()
    {
        using var c = await _factory.SignedInAsync();
        // Signing in doesn't load the catalogue. Until SyncConfigurationAsync has run, the lookup
        // returns null instead of asking the host.
        Assert.Null(c.Economy.GetCurrency("INGAME_MONEY"));
        await c.Economy.SyncConfigurationAsync();
        Assert.Equal("INGAME_MONEY", c.Economy.GetCurrency("INGAME_MONEY")!.Id);
        var items = c.Economy.GetInventoryItems();
        // The order counts as well as the ids, since the purchases are compared in the same order
        // and the first one is picked by index.
        Assert.Equal(["Survivor", "Doctor", "Mechanic", "Hunter", "Nurse", "Punk"], items.Select(i => i.Id));
        Assert.All(items, i => Assert.Equal(i.Id, i.Name));
        var purchases = c.Economy.GetVirtualPurchases();
        Assert.Equal(items.Select(i => i.Id + "_PURCHASE"), purchases.Select(p => p.Id));
        var doctor = purchases.Single(p => p.Id == "Doctor_PURCHASE");
        Assert.Equal(new PurchaseItemQuantity("INGAME_MONEY", 100), Assert.Single(doctor.Costs));
        // The first purchase is Survivor. A free skin still has a cost entry, with amount 0, so
        // code that reads a price needs no special case.
        Assert.Equal(0, purchases[0].Costs.Single().Amount);
    }

    [Fact]
    public async Task BalanceStartsFromSettingsAndIncrements()
    {
        using var c = await _factory.SignedInAsync();
        await c.Economy.SyncConfigurationAsync();
        Assert.Equal(250, (await c.Economy.GetBalanceAsync(c.Economy.GetCurrency("INGAME_MONEY")!)).Balance);
        Assert.Equal(300, (await c.Economy.IncrementBalanceAsync("INGAME_MONEY", 50)).Balance);
        Assert.Equal(300, Assert.Single(await c.Economy.GetBalancesAsync()).Balance);
        // The balance is 300 here, so -301 would end at -1, the smallest step below zero.
        var below = await Assert.ThrowsAsync<EconomyException>(() => c.Economy.IncrementBalanceAsync("INGAME_MONEY", -301));
        Assert.Equal("insufficient_balance", below.Code);
        Assert.Equal("currency_not_found", (await Assert.ThrowsAsync<EconomyException>(() => c.Economy.IncrementBalanceAsync("GEMS", 1))).Code);
    }

    [Fact]
    public async Task PurchaseWithShortBalanceIsRefusedWithNothingChanged()
    {
        using var c = await _factory.SignedInAsync();
        // No sync is needed before buying, because the purchase is named by its id and the host
        // decides on it.
        var refused = await Assert.ThrowsAsync<EconomyException>(() => c.Economy.MakeVirtualPurchaseAsync("Punk_PURCHASE"));
        Assert.Equal("insufficient_balance", refused.Code);
        Assert.Equal(409, refused.Status);
        // Money and items are both read back, as a purchase that failed halfway could have changed
        // only one of them.
        Assert.Equal(250, Assert.Single(await c.Economy.GetBalancesAsync()).Balance);
        Assert.Empty((await c.Economy.GetInventoryAsync()).PlayersInventoryItems);
    }

    [Fact]
    public async Task PurchaseSpendsAndGrantsOnceThenRefusesAnOwnedItem()
    {
        using var c = await _factory.SignedInAsync();
        var result = await c.Economy.MakeVirtualPurchaseAsync("Doctor_PURCHASE");
        Assert.Equal("Doctor", Assert.Single(result.Rewards).InventoryItemId);
        // 250 - 100 = 150, which would pay for a second Doctor. The next refusal is therefore
        // about owning the item and not about money.
        Assert.Equal(150, Assert.Single(await c.Economy.GetBalancesAsync()).Balance);
        Assert.Equal("already_owned", (await Assert.ThrowsAsync<EconomyException>(() => c.Economy.MakeVirtualPurchaseAsync("Doctor_PURCHASE"))).Code);
        // Still 150: the refused second purchase took nothing.
        Assert.Equal(150, Assert.Single(await c.Economy.GetBalancesAsync()).Balance);
        // "Doctor" is the id of the item; purchases are found only by their own id,
        // "Doctor_PURCHASE".
        Assert.Equal("purchase_not_found", (await Assert.ThrowsAsync<EconomyException>(() => c.Economy.MakeVirtualPurchaseAsync("Doctor"))).Code);
    }

    [Fact]
    public async Task SimultaneousPurchasesNeverSpendTwice()
    {
        using var c = await _factory.SignedInAsync();
        // 250 buys Hunter (200) or Nurse (250) but not both; and the same item never twice.
        for (var round = 0; round < 3; round++)
        {
            // Each round needs a player with the full 250 and an empty inventory, so a new profile
            // is signed in.
            using var player = await _factory.SignedInAsync("p" + round);
            // Eight attempts, Hunter on even numbers and Nurse on odd ones. ToList matters: LINQ
            // is lazy, and without it the tasks would not all be started before the first is
            // awaited.
            var attempts = Enumerable.Range(0, 8)
                .Select(i => Task.Run(() => player.Economy.MakeVirtualPurchaseAsync(i % 2 == 0 ? "Hunter_PURCHASE" : "Nurse_PURCHASE")))
                .ToList();
            // Turns each attempt into a word, since Task.WhenAll would otherwise throw on the
            // first refusal. Exceptions of another type still get through and fail the test.
            var outcomes = await Task.WhenAll(attempts.Select(async t =>
            {
                try
                {
                    await t;
                    return "ok";
                }
                catch (EconomyException e)
                {
                    return e.Code;
                }
            }));
            // Exactly one attempt may win. The codes of the other seven are left open, because
            // they depend on which purchase came first.
            Assert.Single(outcomes, o => o == "ok");
            var balance = Assert.Single(await player.Economy.GetBalancesAsync()).Balance;
            var owned = (await player.Economy.GetInventoryAsync()).PlayersInventoryItems;
            var item = Assert.Single(owned);
            // The balance must fit the item that was granted: 250 - 200 = 50 for Hunter, 250 - 250
            // = 0 for Nurse.
            Assert.Equal(item.InventoryItemId == "Hunter" ? 50 : 0, balance);
        }
    }

    [Fact]
    public async Task InventoryIsPagedAndAddItemGrants()
    {
        using var c = await _factory.SignedInAsync();
        foreach (var id in new[] { "Survivor", "Doctor", "Mechanic", "Hunter", "Nurse" })
            await c.Economy.AddInventoryItemAsync(id);
        Assert.Equal("item_not_found", (await Assert.ThrowsAsync<EconomyException>(() => c.Economy.AddInventoryItemAsync("Ghost"))).Code);

        // Five items at two a page give pages of 2, 2 and 1, so the loop below runs twice.
        var page = await c.Economy.GetInventoryAsync(limit: 2);
        var seen = new List<string>(page.PlayersInventoryItems.Select(i => i.InventoryItemId));
        while (page.HasNext)
        {
            // The returned page replaces the old one, so HasNext is always asked of the newest
            // page and the loop ends at the last.
            page = await page.GetNextAsync();
            seen.AddRange(page.PlayersInventoryItems.Select(i => i.InventoryItemId));
        }
        // The refused Ghost grant must have left no entry, and the pages keep the order in which
        // the items were added.
        Assert.Equal(["Survivor", "Doctor", "Mechanic", "Hunter", "Nurse"], seen);
    }

    // A device that never got the answer resends the grant with the same id: it is paid once, and the
    // resend answers as the first did. Another player's grant of the same id is a grant of its own.
    [Fact]
    public async Task AResentGrantIsPaidOnce()
    {
        using var c = await _factory.SignedInAsync();
        Assert.Equal(300, (await c.Economy.IncrementBalanceAsync("INGAME_MONEY", 50, "g1")).Balance);
        // A second payment would give 350 here; the unchanged 300 shows that the resend was
        // recognised by its id.
        Assert.Equal(300, (await c.Economy.IncrementBalanceAsync("INGAME_MONEY", 50, "g1")).Balance);
        // A new id pays again, so it is the id and not the equal amount that marks a repeat.
        Assert.Equal(350, (await c.Economy.IncrementBalanceAsync("INGAME_MONEY", 50, "g2")).Balance);
        // A refused grant records nothing: the same id still pays once it can.
        Assert.Equal("insufficient_balance", (await Assert.ThrowsAsync<EconomyException>(() => c.Economy.IncrementBalanceAsync("INGAME_MONEY", -400, "g3"))).Code);
        // The balance of 350 could not cover -400, so "g3" stayed free and now takes 50 off.
        Assert.Equal(300, (await c.Economy.IncrementBalanceAsync("INGAME_MONEY", -50, "g3")).Balance);

        var first = await c.Economy.AddInventoryItemAsync("Nurse", "g4");
        // The resend must return the very item granted first, not a new one of the same kind.
        Assert.Equal(first, await c.Economy.AddInventoryItemAsync("Nurse", "g4"));
        Assert.Single((await c.Economy.GetInventoryAsync()).PlayersInventoryItems);
        // "g1" already paid out money to this player, so using it for an item is refused instead
        // of being answered as a repeat.
        Assert.Equal("grant_reused", (await Assert.ThrowsAsync<EconomyException>(() => c.Economy.AddInventoryItemAsync("Nurse", "g1"))).Code);
        Assert.Equal(400, (await Assert.ThrowsAsync<EconomyException>(() => c.Economy.AddInventoryItemAsync("Nurse", new string('x', 65)))).Status);

        using var other = await _factory.SignedInAsync("Other");
        // This player starts from 250 as well, so 300 means that "g1" was paid here despite its
        // use by the first player.
        Assert.Equal(300, (await other.Economy.IncrementBalanceAsync("INGAME_MONEY", 50, "g1")).Balance);
    }
}
