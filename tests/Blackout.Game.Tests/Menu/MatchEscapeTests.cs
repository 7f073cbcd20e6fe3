/*
 * Presses Escape through simulated input and reads the settings panel's state from its X scale: 0
 * is closed, 1 is open. The second press must close the panel without requesting a quit.
 */
using Blackout.Engine;
using Blackout.Engine.Input;
using Blackout.Engine.Services;
using Blackout.Game.Tests.Hud;
using Blackout.Game.UI;

namespace Blackout.Game.Tests.Menu;

// In a match Escape opens the settings panel and closes it again; the panel carries the sensitivity slider.
public sealed class MatchEscapeTests : HudFixture
{
    private Transform Panel => Controller.SettingsPanel!.Transform;

    /// <summary>
    /// Press and release fall in separate input frames, so a second call registers as a new press.
    /// The half second afterwards lets the scale settle before it is asserted.
    /// </summary>
    private void Escape()
    {
        var input = Blackout.Engine.Input.Input.State;
        input.BeginFrame();
        input.PressKey(KeyCode.Escape);
        Step();
        input.BeginFrame();
        input.ReleaseKey(KeyCode.Escape);
        StepSeconds(0.5f);
    }

    [Fact]
    public void Escape_opens_and_closes_the_settings_with_the_sensitivity_slider()
    {
        Step();
        Assert.Equal(0f, Panel.LocalScale.X);

        Escape();
        Assert.Equal(1f, Panel.LocalScale.X);
        Assert.NotNull(Panel.GameObject.GetComponentInChildren<Settings>());
        Assert.Equal(10f, Prefs.GetFloat(Settings.SensitivityKey));

        Escape();
        Assert.Equal(0f, Panel.LocalScale.X);
        Assert.False(Runtime.QuitRequested);
    }
}
