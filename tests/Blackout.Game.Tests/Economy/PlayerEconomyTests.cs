/*
 * Checks the economy client against loopback cloud services: configuration, prices, purchases,
 * currency and item grants, inventory paging, refresh on sign-in and the single-instance rule.
 * Most tests take a signed-in economy, drive each asynchronous call to its end with Complete, then
 * compare the client's data, the service's own balance and the logged errors. The static refresh
 * event feeds a counter on the test instance, so a count of 2 means the explicit first refresh
 * plus one that the tested call caused. Expected balances all start from 100.
 */
using Blackout.Engine;
using Blackout.Game.Data;
using Blackout.Game.Tests.Support;

namespace Blackout.Game.Tests.Economy;

public sealed class PlayerEconomyTests : EconomyFixture, IClassFixture<LoopbackServices>
{
    private int _refreshed;

    /// <summary>
    /// The event is static and reaches this instance whichever economy raises it, so the
    /// subscription has to be undone in Dispose.
    /// </summary>
    public PlayerEconomyTests(LoopbackServices cloud) : base(cloud) => PlayerEconomy.OnDataRefreshed += CountRefresh;

    private void CountRefresh() => _refreshed++;

    [Fact]
    public void Refresh_loads_the_configuration_and_an_empty_inventory()
    {
        var economy = SignedInEconomy();
        Complete(economy.Refresh());

        Assert.Equal(1, _refreshed);
        Assert.Equal(PlayerEconomy.CURRENCY_ID, economy.CurrencyDefinition!.Id);
        Assert.Equal(["Survivor", "Doctor", "Mechanic", "Hunter", "Nurse", "Punk"], economy.InventoryDefinitions.Select(d => d.Name));
        Assert.All(economy.InventoryDefinitions, d => Assert.Equal(d.Name, d.Id));
        Assert.Contains(economy.VirtualPurchases, p => p.Id == "Doctor_PURCHASE");
        Assert.Empty(economy.InventoryItems);
        // With nothing owned the refresh reads the balance once before it raises the event.
        Assert.Equal(100, economy.Balance);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The lookup is case-sensitive: "Doctor" gives 100 but "doctor" gives 0. A result of 0
    /// therefore doesn't tell a free item from an unknown id.
    /// </summary>
    [Theory]
    [InlineData("Doctor", 100)]
    [InlineData("Punk", 300)]
    [InlineData("Survivor", 0)]
    [InlineData("doctor", 0)]
    [InlineData("Ghost", 0)]
    public void Price_comes_from_the_items_purchase(string id, int price)
    {
        var economy = SignedInEconomy();
        Complete(economy.Refresh());
        Assert.Equal(price, economy.GetItemPrice(id));
    }

    [Fact]
    public void A_purchase_short_of_money_is_logged_and_still_refreshed()
    {
        ExpectErrors("'Punk_PURCHASE' costs 300 INGAME_MONEY; the balance is 100.");
        var economy = SignedInEconomy();
        Complete(economy.Refresh());

        Complete(economy.MakePurchase("Punk"));

        // One refresh was explicit and the other followed the refused purchase.
        Assert.Equal(2, _refreshed);
        Assert.Equal(["'Punk_PURCHASE' costs 300 INGAME_MONEY; the balance is 100."], Errors);
        Assert.Empty(economy.InventoryItems);
        // Asked of the service: a price of 300 against 100 must leave the full 100 there, not a
        // partial or negative balance.
        Assert.Equal(100, ServiceBalance(economy));
    }

    // Anything but the economy's refusal is a fault of ours: it is logged with its type and stack.
    [Fact]
    public void A_purchase_without_services_logs_the_exception_not_only_its_message()
    {
        ExpectErrors("The economy has no cloud services yet.");
        var economy = new GameObject("Economy").AddComponent<PlayerEconomy>();

        Complete(economy.MakePurchase("Doctor"));

        // A single MakePurchase call leaves two entries here, both carrying the same exception.
        Assert.Equal(2, Errors.Length);
        Assert.All(Errors, e => Assert.StartsWith("System.InvalidOperationException: The economy has no cloud services yet.", e));
        // The message itself has no " at ", so a match can only come from the stack frames that
        // Exception.ToString appends.
        Assert.All(Errors, e => Assert.Contains(" at ", e));
    }

    [Fact]
    public void A_purchase_that_goes_through_shows_in_the_refreshed_inventory()
    {
        var economy = SignedInEconomy();
        Complete(economy.Refresh());

        Complete(economy.MakePurchase("Doctor"));

        Assert.Equal(2, _refreshed);
        Assert.Empty(Errors);
        var owned = Assert.Single(economy.InventoryItems);
        Assert.Equal("Doctor", economy.GetDefinition(owned)!.Name);
        // The starting 100 less the Doctor's price of 100.
        Assert.Equal(0, ServiceBalance(economy));
    }

    [Fact]
    public void IncrementBalance_pays_without_refreshing()
    {
        var economy = SignedInEconomy();
        Complete(economy.Refresh());
        var definitions = economy.InventoryDefinitions;

        Complete(economy.IncrementBalance(250));

        Assert.Equal(1, _refreshed);
        // Reference equality catches a reload that built an equal list, which comparing contents
        // would miss.
        Assert.Same(definitions, economy.InventoryDefinitions);
        Assert.Equal(350, ServiceBalance(economy));
        Assert.Empty(Errors);
    }

    // A win reward can arrive before the first refresh has loaded the currency: it is paid all the same.
    [Fact]
    public void IncrementBalance_before_any_refresh_is_paid()
    {
        var economy = SignedInEconomy();
        Complete(economy.IncrementBalance(50));
        Assert.Empty(Errors);
        Assert.Equal(150, ServiceBalance(economy));
        // A grant that was paid must not stay queued, or a resend could pay it twice.
        Assert.Empty(PendingGrants.All);
    }

    [Fact]
    public void A_granted_item_is_followed_by_a_refresh_and_a_failed_grant_is_not()
    {
        ExpectErrors("Reward refused by the economy: No inventory item 'Ghost'");
        var economy = SignedInEconomy();
        Complete(economy.Refresh());

        Complete(economy.AddItem("Nurse"));
        Assert.Equal(2, _refreshed);
        Assert.Equal("Nurse", economy.GetDefinition(Assert.Single(economy.InventoryItems))!.Id);

        // A refusal that a resend would meet again is dropped, not retried for ever.
        Complete(economy.AddItem("Ghost"));
        // Still the count left by the Nurse grant: the refused one added no refresh.
        Assert.Equal(2, _refreshed);
        Assert.Single(Errors);
        Assert.Empty(PendingGrants.All);
    }

    // Daily skin rewards grant duplicates: after a page's worth of them, a skin bought later must
    // still show as owned.
    [Fact]
    public void Refresh_reads_every_page_of_the_inventory()
    {
        var economy = SignedInEconomy();
        // Granted straight through the service, so the client holds none of these until the
        // refresh below.
        for (var i = 0; i < 45; i++) Complete(economy.Services!.Economy.AddInventoryItemAsync("Survivor"));
        Complete(economy.Refresh());

        Complete(economy.MakePurchase("Doctor"));

        Assert.Empty(Errors);
        Assert.Equal(46, economy.InventoryItems.Count);
        // The purchase came after 45 grants and is expected last, so reading only the first page
        // would miss it.
        Assert.Equal("Doctor", economy.GetDefinition(economy.InventoryItems[^1])!.Id);
        // Distinct ids rule out a total of 46 reached by reading one page repeatedly.
        Assert.Equal(46, economy.InventoryItems.Select(i => i.PlayersInventoryItemId).Distinct().Count());
    }

    [Fact]
    public void A_sign_in_after_initialization_refreshes()
    {
        var services = Services();
        var economy = new GameObject("Economy").AddComponent<PlayerEconomy>(e => e.Services = services);
        economy.Initialize();

        Complete(services.Authentication.SignInAnonymouslyAsync());
        // The sign-in triggers the refresh and hands back no task for it, so the test steps until
        // the counter moves.
        StepUntil(() => _refreshed > 0, "the refresh");

        Assert.Equal(1, _refreshed);
        Assert.Equal(6, economy.InventoryDefinitions.Count);
    }

    [Fact]
    public void A_second_client_removes_itself()
    {
        var first = new GameObject("First").AddComponent<PlayerEconomy>();
        var second = new GameObject("Second").AddComponent<PlayerEconomy>();
        Runtime.Step(0f);
        Assert.Same(first, PlayerEconomy.Instance);
        Assert.False(second.IsAlive());
        // Only the duplicate component goes; its GameObject, with anything else attached to it,
        // stays.
        Assert.True(second.GameObject.IsAlive());
    }

    public override void Dispose()
    {
        // Without this the static event would keep the finished test instance alive and go on
        // calling its counter.
        PlayerEconomy.OnDataRefreshed -= CountRefresh;
        base.Dispose();
    }
}
