/*
 * Drives the HUD's controller by clicking its buttons or calling ShowInteraction directly, then
 * reads texts, active flags, scales and positions back from the built objects. HudFixture loads a
 * new HUD for each test case, so no case sees another's open panel or slider value. Time moves
 * only through Step and StepSeconds, at 60 frames a second, so a test must step past an
 * animation's length before it checks the end state. What is asserted right after a click, with no
 * step between, has to happen inside the click itself.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.UI;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Game.UI;

namespace Blackout.Game.Tests.Hud;

public sealed class PlayerUIControllerTests : HudFixture
{
    // The start text holds for five seconds of game time, then the count replaces it; the texts
    // follow the selected language, Russian only for "ru".
    [Theory]
    [InlineData("en", "Find and repair the generators", "Generators 0/0")]
    [InlineData("ru", "Найдите и почините генераторы", "Генераторы 0/0")]
    [InlineData("fr", "Find and repair the generators", "Generators 0/0")]
    public void The_start_text_gives_way_to_the_count_after_five_seconds(string locale, string start, string count)
    {
        // The fixture has already loaded the HUD under "en", so the language is switched before
        // the first frame runs. The code must be among the available locales, or the lookup
        // throws.
        UseLocale(locale);
        Step();
        Assert.Equal(start, Controller.RepairedGeneratorsCount!.Text);
        // The two waits bracket the five-second mark: 1 + 294 frames is about 4.92 s, and 9 more
        // make 304 frames, about 5.07 s.
        StepSeconds(4.9f);
        Assert.Equal(start, Controller.RepairedGeneratorsCount.Text);
        StepSeconds(0.15f);
        Assert.Equal(count, Controller.RepairedGeneratorsCount.Text);
    }

    // The button shows only when the player may interact and is not already repairing; the bar shows
    // whenever it may interact, with the looked-at generator's progress.
    [Theory]
    [InlineData(false, false, false, false, 0f)]
    [InlineData(true, false, true, true, 0.25f)]
    [InlineData(true, true, false, true, 0.25f)]
    [InlineData(false, true, false, false, 0f)]
    public void Interaction_display_follows_the_local_players_state(bool canInteract, bool isInteract, bool buttonShown, bool barShown, float barValue)
    {
        // Each row passes a progress of 0.25, so the rows expecting 0 show that the bar is not
        // written while canInteract is false.
        Controller.ShowInteraction(canInteract, isInteract, new FakeInteractable(0.25f));
        Assert.Equal(buttonShown, Controller.InteractButton!.GameObject.ActiveSelf);
        Assert.Equal(barShown, Controller.InteractionSlider!.GameObject.ActiveSelf);
        Assert.Equal(barValue, Controller.InteractionSlider.Value);
    }

    // Looking away keeps the last progress on the (now hidden) bar; nothing looked at keeps it too.
    [Fact]
    public void The_bar_keeps_its_value_when_nothing_is_read()
    {
        Controller.ShowInteraction(true, true, new FakeInteractable(0.6f));
        Controller.ShowInteraction(true, true, null);
        Assert.Equal(0.6f, Controller.InteractionSlider!.Value);
        Controller.ShowInteraction(false, false, new FakeInteractable(0.9f));
        Assert.Equal(0.6f, Controller.InteractionSlider.Value);
    }

    [Fact]
    public void The_emoji_fan_opens_to_its_positions_and_an_emoji_press_closes_it_without_a_player()
    {
        Step();
        Controller.OpenButton!.Click();
        // 14 frames are about 0.23 s, and both the opening and the closing must be over by then.
        Step(14);
        Assert.True(Controller.IsOpen);
        for (var i = 0; i < Controller.EmojiButtons.Count; i++)
        {
            var t = Controller.EmojiButtons[i].Transform;
            Assert.True(Vector3.Distance(Controller.EndPositions[i], t.LocalPosition) < 1e-3f, $"button {i} at {t.LocalPosition}");
            // Position has a small tolerance but scale has none: the animation must land on
            // exactly one, not close to it.
            Assert.Equal(Vector3.One, t.LocalScale);
            // The layout follows the tweened position.
            var rect = t.GameObject.GetComponent<RectTransform>()!;
            Assert.Equal(new Vector2(t.LocalPosition.X, t.LocalPosition.Y), rect.AnchoredPosition);
        }

        // Pins the precondition: the click below has no local player to act on and must still
        // close the fan.
        Assert.Null(PlayerBehavior.LocalPlayer);
        Controller.EmojiButtons[2].Click();
        // The flag drops within the click, while the buttons still need the following frames to
        // shrink back to the centre.
        Assert.False(Controller.IsOpen);
        Step(14);
        foreach (var button in Controller.EmojiButtons)
            Assert.Equal((Vector3.Zero, Vector3.Zero), (button.Transform.LocalPosition, button.Transform.LocalScale));
    }

    // A second open restarts from scale 0 rather than continuing from where the first got to.
    [Fact]
    public void The_settings_panel_grows_from_zero_on_every_open_and_shrinks_from_one()
    {
        var panel = Controller.SettingsPanel!.Transform;
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Controller.OpenSettingsButton!.Click();
        Step(9);
        // Caught part-way after 9 frames (0.15 s), so the zero read straight after the second
        // click can only come from a restart.
        var midway = panel.LocalScale.X;
        Assert.InRange(midway, 0.4f, 0.8f);
        Controller.OpenSettingsButton.Click();
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Step(20);
        Assert.Equal(Vector3.One, panel.LocalScale);

        Controller.CloseSettingsButton!.Click();
        Step(20);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Assert.True(panel.GameObject.ActiveSelf, "the panel is never switched off");
    }

    // Without a voice-chat controller the toggle still flips and shows the matching picture.
    [Fact]
    public void The_mute_toggle_flips_without_a_voice_controller()
    {
        var mute = EngineObject.FindFirstObjectByType<VoiceMute>()!;
        var image = mute.GetComponent<Image>()!;
        Step();
        Assert.True(mute.IsMuted);
        Assert.Same(mute.MutedSprite, image.Sprite);
        // The flag and the picture are read one frame after the click.
        mute.GetComponent<Button>()!.Click();
        Step();
        Assert.False(mute.IsMuted);
        Assert.Same(mute.UnMutedSprite, image.Sprite);
    }

    [Fact]
    public void The_end_panel_starts_hidden()
    {
        // The panel carries its GameEnd component even while it is inactive.
        var panel = Controller.EndGamePanel!.GameObject;
        Assert.NotNull(panel.GetComponent<GameEnd>());
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// Supplies only a progress value. Its fixed answers contradict the flags in some rows
    /// (CanInteract is true where canInteract is false), so the display must follow the arguments,
    /// and a call to GetTransform would fail the test.
    /// </summary>
    private sealed class FakeInteractable(float progress) : IInteractable
    {
        public string InteractionPrompt => "";
        public Transform GetTransform() => throw new NotSupportedException();
        public bool IsInteract(PlayerBehavior player) => false;
        public bool CanInteract(PlayerBehavior player) => true;
        public void Interact(PlayerBehavior player) { }
        public void Interact_RPC(PlayerBehavior player) { }
        public float GetRepairProgress() => progress;
    }
}
