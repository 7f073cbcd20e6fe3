/*
 * Builds the settings panel on its own canvas and engine runtime, then drives it through clicks,
 * CloseMenu and stepped frames. The constructor replaces the preference store first, then makes
 * the canvas, the opening button and the panel that receives it. Tests call Seconds to let tweens
 * and ad loading finish before they read scales and active flags.
 */
using Blackout.TestHarness;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Content.Menu;
using Blackout.Game.SDK.ADS;
using Blackout.Game.UI;

namespace Blackout.Game.Tests.Menu;

// The menu's settings panel as built: opened by its buttons, closed by deactivation with an
// interstitial when one is ready, and the consent reset behind its warning.
public sealed class SettingsPanelTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.Create();
    private readonly LoggedErrors _errors = new();
    private readonly SettingsPanelUI _panel;
    private readonly Button _open;

    public SettingsPanelTests()
    {
        Prefs.Use(new PrefsStore(null));
        var canvas = Ui.CreateCanvas();
        _open = Ui.CreateButton("Open", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "open", Engine.Rendering.Color.White);
        _panel = SettingsPanelBuilder.Build(canvas.Transform, [_open]);
    }

    private void Seconds(float s)
    {
        // Time advances in frames of 0.05 s, rounded up to a whole frame: 0.12 takes three steps,
        // 0.15 s in all.
        for (var t = 0f; t < s; t += 0.05f) _runtime.Step(0.05f);
    }

    [Fact]
    public void Closing_shows_an_interstitial_when_one_is_ready_and_an_open_button_brings_the_panel_back()
    {
        new GameObject("Ads").AddComponent<Blackout.Game.SDK.ADS.Ads>();
        // The extra half second carries the clock past the ad's load time; closing earlier would
        // find no interstitial ready.
        Seconds(LocalAdMediation.LoadSeconds + 0.5f);
        _open.Click();
        Seconds(0.3f);
        Assert.Equal(1f, _panel.Transform.LocalScale.X);

        _panel.CloseMenu();
        // A zero-length frame follows the close, so the checks below cannot depend on a closing
        // tween.
        _runtime.Step(0f);
        Assert.False(_panel.GameObject.ActiveSelf);
        Assert.NotNull(EngineObject.FindFirstObjectByType<AdCard>());

        _open.Click();
        Seconds(0.3f);
        Assert.True(_panel.GameObject.ActiveSelf);
        Assert.Equal(1f, _panel.Transform.LocalScale.X);
    }

    [Fact]
    public void Cancel_hides_the_warning_and_confirm_resets_the_consent_and_quits()
    {
        // Granted differs from the reset value, so the test can tell a cancel that keeps the
        // consent from a confirm that clears it.
        LocalAdMediation.UserConsent = AdConsent.Granted;
        _panel.ConsentResetButton!.Click();
        Seconds(0.3f);
        Assert.Equal(1f, _panel.WarningPanel!.LocalScale.X);
        _panel.CancelButton!.Click();
        Seconds(0.3f);
        Assert.Equal(0f, _panel.WarningPanel.LocalScale.X);
        Assert.Equal(AdConsent.Granted, LocalAdMediation.UserConsent);

        _panel.ConfirmButton!.Click();
        Assert.Equal(AdConsent.Undefined, LocalAdMediation.UserConsent);
        Assert.True(_runtime.QuitRequested);
    }

    public void Dispose()
    {
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }
}
