/*
 * Drives the shop window through buying, being refused, choosing an owned skin and closing, over
 * one services host shared by the class. Each test opens the shop with OpenedShop, calls
 * CharacterAction or CloseWindow and checks in two stages. What the window does by itself is read
 * straight after the call; ownership and captions after a purchase need the service's answer and
 * are awaited with StepUntil. Follow must be attached before the action, because it records only
 * events raised from then on.
 */
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.Services;
using Blackout.Game.Lobby;
using Blackout.Game.SDK.AppReview;
using Blackout.Game.Tests.Support;

namespace Blackout.Game.Tests.Shop;

public sealed class ShopPurchaseTests(LoopbackServices cloud) : ShopFixture(cloud), IClassFixture<LoopbackServices>
{
    private readonly List<string> _events = [];

    /// <summary>
    /// Records both window events in one list, so order and absence can be checked. The name is
    /// read when the event is raised, so an entry also proves that the choice was set by then.
    /// </summary>
    private CharacterWindowUI Follow(CharacterWindowUI window)
    {
        window.OnCharacterSelected += () => _events.Add("selected:" + window.SelectedCharacterName);
        window.OnShopClosed += () => _events.Add("closed");
        return window;
    }


    /// <summary>
    /// Matches by the name in the item's definition; an item without a definition gives null and
    /// never matches.
    /// </summary>
    private static bool Owns(Data.PlayerEconomy economy, string name) =>
        economy.InventoryItems.Any(i => economy.GetDefinition(i)?.Name == name);

    [Fact]
    public void A_balance_equal_to_the_price_buys_chooses_and_hides_the_shop()
    {
        var (economy, window) = OpenedShop();
        Follow(window);

        window.CharacterAction("Doctor");

        // No frame has run since the call: the choice, its event and both analytics entries do not
        // wait for the service to confirm the purchase.
        Assert.Equal("Doctor", window.SelectedCharacterName);
        // Hiding the shop after a purchase does not raise OnShopClosed, or "closed" would follow
        // here.
        Assert.Equal(["selected:Doctor"], _events);
        Assert.Equal([("Buy skin", "{\"buyed\":\"Doctor\"}"), ("Skin is Chosen", "{\"buyed\":\"Doctor\"}")], Analytics.Events);
        Assert.False(window.CharactersContent!.GameObject.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(CharacterWindowUI.ReviewCounterKey));
        StepUntil(() => Owns(economy, "Doctor") && Card(window, "Doctor").ActionText!.Text == "Chosen");
        Runtime.Step(3, 0.1f);
        Assert.Equal(0f, window.Transform.LocalScale.X);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_balance_one_short_blinks_the_balance_and_buys_nothing()
    {
        var (economy, window) = OpenedShop();
        Follow(window);
        Complete(economy.IncrementBalance(-1));
        Complete(economy.Refresh());
        // The window's own balance read may come back after the refresh is complete; acting on the
        // old 100 would buy the Doctor.
        StepUntil(() => window.PlayerBalance!.Balance == 99);

        window.CharacterAction("Doctor");
        var label = window.PlayerCurrentMoney!;
        // The first sample precedes any frame, so the six stand at 0, 0.5, 1, 1.5, 2 and 2.5 s:
        // red at 0.5 and 1.5 s, and white twice at the end because the blinking is over.
        var seen = new List<Color> { label.Color };
        for (var i = 0; i < 5; i++)
        {
            Runtime.Step(0.5f);
            seen.Add(label.Color);
        }

        Color white = new(1, 1, 1, 1), red = new(1, 0, 0, 1);
        Assert.Equal([white, red, white, red, white, white], seen);
        Assert.Equal("", window.SelectedCharacterName);
        Assert.Empty(_events);
        Assert.Empty(Analytics.Events);
        Assert.False(Prefs.HasKey(CharacterWindowUI.ReviewCounterKey));
        Assert.True(window.CharactersContent!.GameObject.ActiveSelf);
        // Ownership is checked only once no request is out, since a purchase still under way would
        // look like none.
        Settle();
        Assert.False(Owns(economy, "Doctor"));
    }

    [Fact]
    public void A_refused_purchase_keeps_the_choice_and_the_card_shows_it_unowned_again()
    {
        ExpectErrors("'Doctor_PURCHASE' costs 100 INGAME_MONEY; the balance is 40.");
        var (economy, window) = OpenedShop();
        // The service's balance drops behind the shop's back, so the shop thinks 100 still covers the Doctor.
        Complete(economy.Services!.Economy.IncrementBalanceAsync(Data.PlayerEconomy.CURRENCY_ID, -60));

        window.CharacterAction("Doctor");

        StepUntil(() => Errors.Length == 1);
        StepUntil(() => window.PlayerCurrentMoney!.Text == "40");
        // The choice was made before the service refused and is not rolled back, so the Doctor
        // stays selected without being owned.
        Assert.Equal("Doctor", window.SelectedCharacterName);
        Assert.False(Owns(economy, "Doctor"));
        Assert.Equal("Buy 100", Card(window, "Doctor").ActionText!.Text);
    }

    /// <summary>
    /// The first value is the stored counter, null meaning no key yet. Below 3 a purchase adds one
    /// and asks nothing (2 becomes 3); at 3 the counter stays and the prompt appears.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(2, 3, false)]
    [InlineData(3, 3, true)]
    public void Purchases_count_up_to_three_and_ask_for_a_review_from_the_fourth(int? saved, int after, bool asked)
    {
        new GameObject("Review").AddComponent<Review>();
        if (saved is { } count) Prefs.SetInt(CharacterWindowUI.ReviewCounterKey, count);
        var (economy, window) = OpenedShop();

        window.CharacterAction("Doctor");
        StepUntil(() => Owns(economy, "Doctor"));
        Runtime.Step(3, 0.1f);

        Assert.Equal(after, Prefs.GetInt(CharacterWindowUI.ReviewCounterKey));
        Assert.Equal(asked, LocalReviewPrompt.Current is not null);
    }

    [Fact]
    public void Choosing_an_owned_skin_shows_an_ad_and_never_counts_a_purchase_while_buying_never_shows_one()
    {
        var ads = new GameObject("Ads").AddComponent<Game.SDK.ADS.Ads>();
        Prefs.SetInt(CharacterWindowUI.ReviewCounterKey, 3);
        var (_, window) = OpenedShop("Doctor");
        Follow(window);
        Runtime.Step(20, 0.1f);

        // The Survivor is not owned and costs 0, so this is a purchase and not a mere choice.
        window.CharacterAction("Survivor");
        Assert.Null(ads.manager!.Showing);
        // No review component here: the fourth purchase skips the review and goes on.
        StepUntil(() => Card(window, "Survivor").ActionText!.Text == "Chosen");
        Assert.Equal("Choose", Card(window, "Doctor").ActionText!.Text);

        // The purchase hid the shop, so it is opened again before the next action.
        window.OpenWindow();
        window.CharacterAction("Doctor");

        Assert.NotNull(ads.manager.Showing);
        // The choice already holds while the ad is still on screen.
        Assert.Equal("Doctor", window.SelectedCharacterName);
        Assert.Equal(["selected:Survivor", "selected:Doctor"], _events);
        Assert.Equal(("Skin is Chosen", "{\"buyed\":\"Doctor\"}"), Analytics.Events[^1]);
        // Two entries come from buying the Survivor and one from choosing the Doctor.
        Assert.Equal(3, Analytics.Events.Count);
        Assert.Equal(3, Prefs.GetInt(CharacterWindowUI.ReviewCounterKey));
        ads.manager.Showing!.CloseButton!.Click();
        Runtime.Step(0f);
        // Choosing redraws nothing: the captions follow at the next refresh.
        Assert.Equal(("Choose", "Chosen"), (Card(window, "Doctor").ActionText!.Text, Card(window, "Survivor").ActionText!.Text));
    }

    [Fact]
    public void Closing_raises_the_event_first_and_brings_the_menu_back()
    {
        var (_, window) = OpenedShop();
        var settings = new GameObject("Settings");
        var menuPart = new GameObject("Quick");
        menuPart.Transform.LocalScale = System.Numerics.Vector3.Zero;
        window.MultiplayerSettingsButton = settings;
        window.ObjectsToDisable = [menuPart.Transform];
        // OpenedShop opened the window before these objects were assigned, so it is opened again
        // to act on them. The menu part starts at scale 0, so the 1 at the end has to come from
        // the window.
        window.OpenWindow();
        Assert.False(settings.ActiveSelf);
        // Runs inside CloseWindow: the content must still be active when the event is raised and
        // is hidden only afterwards.
        window.OnShopClosed += () => Assert.True(window.CharactersContent!.GameObject.ActiveSelf);

        window.CloseWindow();
        Runtime.Step(3, 0.1f);

        Assert.True(settings.ActiveSelf);
        Assert.False(window.CharactersContent!.GameObject.ActiveSelf);
        Assert.Equal(0f, window.Transform.LocalScale.X);
        Assert.Equal(1f, menuPart.Transform.LocalScale.X);
    }
}
