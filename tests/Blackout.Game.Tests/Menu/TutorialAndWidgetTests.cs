/*
 * Checks the order and first-run rule of the tutorial, then the on-screen keyboard keys and the
 * button click sound. Tutorial builds a root with three child steps, the tests call its handlers
 * directly, and Shown reports which steps are active. The widget tests put buttons on the canvas
 * made by the constructor and click them. Each test gets a new runtime and preference store, so a
 * saved tutorial key carries over only between tutorials built within one test.
 */
using Blackout.TestHarness;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Tutorial;
using Blackout.Game.UI;

namespace Blackout.Game.Tests.Menu;

public sealed class TutorialAndWidgetTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.Create();
    private readonly LoggedErrors _errors = new();
    private readonly Canvas _canvas;

    public TutorialAndWidgetTests()
    {
        Prefs.Use(new PrefsStore(null));
        _canvas = Ui.CreateCanvas();
    }

    private (TutorialAnimator Tutorial, GameObject First, GameObject Second, GameObject Third) Tutorial()
    {
        var root = new GameObject("Tutorial");
        GameObject Step(string name)
        {
            var step = new GameObject(name);
            step.Transform.SetParent(root.Transform, false);
            return step;
        }
        var (first, second, third) = (Step("First"), Step("Second"), Step("Third"));
        // The steps are assigned in the creation callback because the tests read the tutorial's
        // state as soon as this method returns, without stepping a frame.
        var tutorial = root.AddComponent<TutorialAnimator>(t =>
        {
            t.FirstTutorial = first;
            t.SecondTutorial = second;
            t.ThirdTutorial = third;
        });
        return (tutorial, first, second, third);
    }

    private static bool[] Shown(params GameObject[] steps) => [.. steps.Select(s => s.ActiveSelf)];

    // The steps in order, then a second creation on the same installation starts switched off.
    [Fact]
    public void The_tutorial_runs_its_steps_once_per_installation()
    {
        var (tutorial, first, second, third) = Tutorial();
        // The key is already saved at creation, before any step is finished, so a tutorial
        // abandoned halfway still counts as seen.
        Assert.Equal(1, Prefs.GetInt(TutorialAnimator.TutorialKey));
        Assert.Equal([true, false, false], Shown(first, second, third));

        tutorial.OnMenuOpened();
        Assert.Equal([false, true, false], Shown(first, second, third));
        tutorial.OnCharacterSelected();
        Assert.Equal([false, false, true], Shown(first, second, third));
        tutorial.OnShopClosed();
        Assert.Equal([false, false, false], Shown(first, second, third));

        var again = Tutorial();
        Assert.False(again.Tutorial.GameObject.ActiveSelf);
        // Clearing the preferences makes the next tutorial a first run again, which shows that the
        // saved key is what switched the previous one off.
        Prefs.DeleteAll();
        Assert.True(Tutorial().Tutorial.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Choosing a skin hides the second step and shows the third but does not touch the first,
    /// which only opening the menu hides. Skipping that call therefore gives true, false, true.
    /// </summary>
    [Fact]
    public void A_skin_chosen_before_the_menu_step_leaves_the_first_beside_the_third_and_cancel_removes_it()
    {
        var (tutorial, first, second, third) = Tutorial();
        tutorial.OnCharacterSelected();
        Assert.Equal([true, false, true], Shown(first, second, third));

        tutorial.CancelTutorial();
        // The removal is checked after a frame has run; its length is zero, so no game time
        // passes.
        _runtime.Step(0f);
        Assert.False(tutorial.IsAlive());
    }

    // The keyboard: a key appends its caption without a limit; remove drops one character, and nothing on an empty text.
    [Fact]
    public void Keyboard_keys_append_and_remove_letters()
    {
        var target = Ui.Create("Text", _canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).AddLabel("");
        var key = Ui.CreateButton("KeyA", _canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "a", Color(), null);
        // Only the target text is set here. The letter comes from the button's own caption, "a",
        // as the check of Letter below confirms.
        var input = key.GameObject.AddComponent<KeyBoardInput>(k => k.InputText = target);
        var remove = Ui.CreateButton("Remove", _canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "<", Color(), null);
        remove.GameObject.AddComponent<KeyboardRemoveButton>(k => k.InputText = target);

        remove.Click();
        Assert.Equal("", target.Text);
        for (var i = 0; i < 40; i++) key.Click();
        Assert.Equal(("a", 40), (input.Letter, target.Text.Length));
        remove.Click();
        Assert.Equal(new string('a', 39), target.Text);
    }

    [Fact]
    public void A_button_with_a_click_sound_plays_it_once_per_click()
    {
        var button = Ui.CreateButton("Button", _canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "ok", Color(), null);
        // PlayOnAwake starts out true so that the later check can show OnButtonClick turning it
        // off.
        var source = button.GameObject.AddComponent<AudioSource>(a => { a.PlayOnAwake = true; a.Clip = new AudioClip(new float[4410], 22050, "tone"); });
        button.GameObject.AddComponent<OnButtonClick>(c => c.ClickSound = new AudioClip(new float[4410], 22050, "click"));
        _runtime.Step(0f);
        // The baseline is taken after the first frame, so a voice started during setup is not
        // mistaken for a click. The two clicks then come with no frame between them and must add
        // two voices: the second may not replace the first.
        var before = AudioSystem.Current.VoiceCount;

        button.Click();
        button.Click();

        Assert.False(source.PlayOnAwake);
        Assert.Equal(before + 2, AudioSystem.Current.VoiceCount);
    }

    private static Engine.Rendering.Color Color() => Engine.Rendering.Color.White;

    public void Dispose()
    {
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }
}
