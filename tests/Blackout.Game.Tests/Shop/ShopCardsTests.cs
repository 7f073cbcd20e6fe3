/*
 * Checks what the shop's cards show, over one services host shared by the class. Each test opens
 * the shop through OpenedShop, which signs in, grants the named skins and refreshes, and then
 * reads cards through Face. Balance reads come back on later frames, so checks of colour or
 * balance text wait in StepUntil first.
 */
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.Lobby;
using Blackout.Game.Tests.Support;

namespace Blackout.Game.Tests.Shop;

public sealed class ShopCardsTests(LoopbackServices cloud) : ShopFixture(cloud), IClassFixture<LoopbackServices>
{
    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>
    /// Gathers caption, coin and button colour in one tuple, so that a failed comparison shows all
    /// three. It needs a fully built card: a missing button, text or coin throws here.
    /// </summary>
    private static (string Caption, bool Coin, Color Colour) Face(CharacterUI card)
    {
        var button = card.ActionButton!;
        return (card.ActionText!.Text, card.MoneyImage!.ActiveSelf, button.TargetGraphic!.Color);
    }

    [Fact]
    public void Cards_are_built_once_for_catalogue_skins_the_economy_sells_and_show_owned_or_price()
    {
        // The Mechanic is granted straight to the inventory, not bought, which is why the balance
        // still reads 100 below.
        var (economy, window) = OpenedShop("Mechanic");
        // Each card's colour follows its own read of the balance: wait for both buy cards.
        StepUntil(() => Face(Card(window, "Doctor")).Colour == Green && Face(Card(window, "Survivor")).Colour == Green && window.PlayerCurrentMoney!.Text == "100");

        // Ghost has no item; Hunter, Nurse and Punk have items but no catalogue entry.
        Assert.Equal(["Survivor", "Doctor", "Mechanic"], window.Cards!.Keys);
        Assert.Equal("Mechanic", window.SelectedCharacterName);
        Assert.False(window.LoadingText!.ActiveSelf);
        Assert.Equal("100", window.PlayerCurrentMoney!.Text);
        Assert.Equal(("Chosen", false, Green), Face(Card(window, "Mechanic")));
        Assert.Equal(("Buy 0", true, Green), Face(Card(window, "Survivor")));
        // The balance of 100 covers the Doctor exactly.
        Assert.Equal(("Buy 100", true, Green), Face(Card(window, "Doctor")));
        // A model created a second time would leave a second child here.
        Assert.Single(Card(window, "Mechanic").ModelHolder!.Children);

        Complete(economy.IncrementBalance(-50));
        // ToArray keeps the card objects from before the refresh; the comparison below then shows
        // that the refresh updated those same cards instead of building new ones. The live Values
        // would only be compared with itself.
        var cards = window.Cards.Values.ToArray();
        Complete(economy.Refresh());
        // The card colours and the balance text are separate reads; wait for both.
        StepUntil(() => Face(Card(window, "Doctor")).Colour == Red && window.PlayerCurrentMoney.Text == "50");
        Assert.Equal(cards, window.Cards.Values);
        Assert.Equal("50", window.PlayerCurrentMoney.Text);
    }

    [Fact]
    public void An_empty_inventory_selects_nothing()
    {
        // With nothing owned no skin is chosen by default, not even the Survivor at price 0.
        var (_, window) = OpenedShop();
        Assert.Equal("", window.SelectedCharacterName);
        Assert.Equal(3, window.Cards!.Count);
        Assert.Equal(("Buy 150", true), (Face(Card(window, "Mechanic")).Caption, Face(Card(window, "Mechanic")).Coin));
    }

    [Fact]
    public void Russian_locale_gives_the_russian_captions()
    {
        // The selected locale is static and outlives the window, so the finally block puts it back
        // even when an assertion fails.
        var previous = Engine.Localization.LocalizationSettings.SelectedLocale;
        try
        {
            new GameObject("Locale").AddComponent<Game.Localization.LocalizationUI>();
            Engine.Localization.LocalizationSettings.SelectedLocale = Engine.Localization.LocalizationSettings.AvailableLocales.First(l => l.Name == "ru");
            var (_, window) = OpenedShop("Doctor");
            Assert.Equal("Выбран", Face(Card(window, "Doctor")).Caption);
            Assert.Equal("Купить 150", Face(Card(window, "Mechanic")).Caption);
        }
        finally
        {
            Engine.Localization.LocalizationSettings.SelectedLocale = previous;
        }
    }

    [Fact]
    public void A_card_click_goes_to_the_window()
    {
        var (_, window) = OpenedShop("Doctor");
        var chosen = 0;
        window.OnCharacterSelected += () => chosen++;
        // The Doctor is already chosen, so the name alone would prove nothing: the count shows
        // that the click arrived, and that choosing the current skin again still raises the event.
        Card(window, "Doctor").ActionButton!.Click();
        Assert.Equal(1, chosen);
        Assert.Equal("Doctor", window.SelectedCharacterName);
    }
}
