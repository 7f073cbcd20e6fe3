/*
 * Checks the shop window's clock for the case where no cards come. The constructor builds the
 * window on a fresh runtime, hands it a multiplayer panel and counts each offer of the offline
 * window in _offered. The tests then step frames of 0.25 s and read the count and the panel's
 * state; the clock runs only once IsOpened is set.
 */
using Blackout.Engine;
using Blackout.Engine.UI;
using Blackout.Game.Content.Menu;
using Blackout.Game.Lobby;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Shop;

// No economy ever answers here, so the shop never gets a card: the fallback's clock alone decides.
public sealed class OfflineFallbackTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.Create();
    private readonly LoggedErrors _errors = new();
    private readonly GameObject _multiplayer = new("Multiplayer");
    private readonly CharacterWindowUI _window;
    private int _offered;

    public OfflineFallbackTests()
    {
        _window = ShopBuilder.Build(Ui.CreateCanvas().Transform, ShopFixture.CatalogueForTests);
        _window.Multiplayer = _multiplayer;
        _window.OpenSinglePlayerMenu = () => _offered++;
    }

    public void Dispose()
    {
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }

    [Fact]
    public void Nothing_counts_until_the_sign_in_arms_the_shop()
    {
        // 80 frames of 0.25 s are 20 s, twice the wait, so a clock that ran unarmed would have
        // fired by now.
        _runtime.Step(80, 0.25f);
        Assert.Equal(0f, _window.LoadTime);
        Assert.Equal(0, _offered);
        Assert.True(_multiplayer.ActiveSelf);
    }

    [Fact]
    public void Ten_seconds_without_cards_offer_the_offline_window_on_every_frame_from_then_on()
    {
        _window.IsOpened = true;
        // 39 frames make 9.75 s, one short of the limit; the next brings exactly 10 s, as 0.25
        // adds up in a float without rounding.
        _runtime.Step(39, 0.25f);
        Assert.Equal(0, _offered);
        Assert.True(_multiplayer.ActiveSelf);

        _runtime.Step(0.25f);
        Assert.Equal(1, _offered);
        Assert.False(_multiplayer.ActiveSelf);

        // Once fired it stays in force: the panel is switched off again, the window offered again.
        _multiplayer.SetActive(true);
        _runtime.Step(3, 0.25f);
        Assert.Equal(4, _offered);
        Assert.False(_multiplayer.ActiveSelf);
    }
}
