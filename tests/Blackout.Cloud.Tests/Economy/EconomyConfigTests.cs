using Blackout.Cloud.Economy;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Economy;

/// <summary>
/// An item added in the settings joins the catalogue with its own purchase and price, named by its id when no
/// name is set. (Settings sources merge lists by index: a seventh entry adds a skin, an entry at 0-5 edits one.)
/// </summary>
public sealed class EconomyConfigTests : IDisposable
{
    private readonly CloudFactory _factory = new(new()
    {
        ["Cloud:Economy:StartingBalance"] = "40",
        ["Cloud:Economy:Items:6:Id"] = "Ghost",
        ["Cloud:Economy:Items:6:Price"] = "30",
    });

    public void Dispose() => _factory.Dispose();

    [Fact]
    public async Task AddedItemIsInTheCatalogueAndItsPriceApplies()
    {
        using var c = await _factory.SignedInAsync();
        await c.Economy.SyncConfigurationAsync();
        Assert.Equal(new InventoryItemDefinition("Ghost", "Ghost"), c.Economy.GetInventoryItems()[^1]);
        var purchase = c.Economy.GetVirtualPurchases()[^1];
        Assert.Equal(("Ghost_PURCHASE", "Ghost purchase", 30, "Ghost"), (purchase.Id, purchase.Name, purchase.Costs.Single().Amount, purchase.Rewards.Single().ResourceId));
        Assert.Equal(40, c.Economy.GetCurrency("INGAME_MONEY")!.Initial);

        await c.Economy.MakeVirtualPurchaseAsync("Ghost_PURCHASE");
        Assert.Equal(10, Assert.Single(await c.Economy.GetBalancesAsync()).Balance);
        Assert.Equal("Ghost", Assert.Single((await c.Economy.GetInventoryAsync()).PlayersInventoryItems).InventoryItemId);
    }
}
