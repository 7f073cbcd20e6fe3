/*
 * Drives the shared input window through real clicks, keys and typing, and checks that each
 * opening gives its caller the right answer, once. A test opens the window through the static
 * Show_Static calls, whose callbacks append to a list, then waits for the opening animation before
 * acting. The answers are compared as whole lists, so a repeated or stray callback fails as
 * clearly as a missing one.
 */
using System.Numerics;
using Blackout.Engine.Input;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.InputWindow;
using Blackout.Game.Lobby;
using Blackout.TestHarness;
using static Blackout.Game.Tests.Support.UiDriver;

namespace Blackout.Game.Tests.Lobby;

public sealed class InputWindowTests : MenuScreenFixture
{
    private readonly List<string> _answers = [];

    private UI_InputWindow OpenForText(string text = "MyLobby")
    {
        var window = Build().InputWindow;
        UI_InputWindow.Show_Static("Lobby Name", text, LobbyCreateUI.NameCharacters, LobbyCreateUI.NameLimit, () => _answers.Add("cancel"), t => _answers.Add("ok:" + t));
        Wait(0.3f);
        return window;
    }

    [Fact]
    public void The_text_form_shows_its_title_filters_and_caps_what_is_typed_and_answers_ok_once()
    {
        var window = OpenForText("");
        Assert.Equal("Lobby Name", window.TitleText!.Text);
        Assert.True(window.InputField!.IsFocused);

        // The 9, the underscore and the exclamation mark are filtered out, and what remains is cut
        // after 20 characters, at "the.D".
        Type("Crypt 9_of-Doom!, the.Deep and more");
        Assert.Equal("Crypt of-Doom, the.D", window.InputField.Text);

        Click(window.OkBtn!);
        // The window is still closing at this second click, which must not answer again.
        Click(window.OkBtn!);
        Assert.Equal(["ok:Crypt of-Doom, the.D"], _answers);
        Wait(0.3f);
        Assert.False(window.GameObject.ActiveSelf);
    }

    // Whatever way the user answers, and whatever comes after in the same frame or during the
    // closing shrink, the caller hears exactly one answer.
    [Theory]
    [InlineData("return+escape", "ok:MyLobby")]
    [InlineData("enter", "ok:MyLobby")]
    [InlineData("escape,return", "cancel")]
    [InlineData("click-ok,escape", "ok:MyLobby")]
    [InlineData("click-cancel,click-ok", "cancel")]
    public void Each_opening_answers_once(string presses, string answer)
    {
        var window = OpenForText();
        // A comma separates presses made 0.1 s apart; "return+escape" is a single step with both
        // keys in one frame, where Return wins.
        foreach (var press in presses.Split(','))
        {
            switch (press)
            {
                case "return+escape": Keys(KeyCode.Return, KeyCode.Escape); break;
                case "enter": Keys(KeyCode.KeypadEnter); break;
                case "escape": Keys(KeyCode.Escape); break;
                case "return": Keys(KeyCode.Return); break;
                case "click-ok": Click(window.OkBtn!); break;
                case "click-cancel": Click(window.CancelBtn!); break;
            }
            Wait(0.1f);
        }
        Wait(0.3f);
        Assert.Equal([answer], _answers);
        Assert.False(window.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_reopening_during_the_close_stays_open_and_the_earlier_caller_hears_nothing()
    {
        var window = OpenForText();
        Keys(KeyCode.Escape);
        Wait(0.1f);
        var second = new List<int>();
        UI_InputWindow.Show_Static("Max Players", 4, () => second.Add(-1), second.Add);
        // Long enough for the interrupted close to have finished; full scale and an active object
        // show that it no longer acts on the window.
        Wait(0.5f);
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, window.Body!.LocalScale);
        Assert.Equal(("Max Players", "4"), (window.TitleText!.Text, window.InputField!.Text));

        // Opening over an open window replaces the caller too.
        UI_InputWindow.Show_Static("Again", 7, () => second.Add(-100), n => second.Add(100 + n));
        Wait(0.3f);
        Keys(KeyCode.Return);
        // The first caller keeps only the cancel it got before the reopening. Of the two integer
        // callers just the latest hears anything: 100 + 7 = 107, with no -1 or -100.
        Assert.Equal(["cancel"], _answers);
        Assert.Equal([107], second);
    }

    // Quick taps come faster than frames: each press is an edit, not only the first of the frame.
    [Fact]
    public void Each_quick_key_press_within_one_frame_edits_the_text()
    {
        var window = OpenForText();
        var device = new FakeDevice();
        // Presses go through the device reader here, not straight into the input state, because
        // the handling of several presses in one frame is under test.
        var input = new FrameInput { Keys = [KeyCode.Backspace, KeyCode.Return] };
        void DeviceFrame(params KeyCode[] presses)
        {
            device.Pressed.AddRange(presses);
            Frame(s => input.Read(device, s), dt: 1f / 30f);
            device.NextFrame();
        }

        // Three backspaces over two frames turn "MyLobby" into "MyLo"; the empty frames after them
        // leave time for presses still waiting to be delivered.
        DeviceFrame(KeyCode.Backspace, KeyCode.Backspace);
        DeviceFrame(KeyCode.Backspace);
        for (var i = 0; i < 3; i++) DeviceFrame();
        Assert.Equal("MyLo", window.InputField!.Text);

        // Enter typed after them answers with what they left.
        DeviceFrame(KeyCode.Backspace, KeyCode.Backspace, KeyCode.Return);
        for (var i = 0; i < 3; i++) DeviceFrame();
        Assert.Equal(["ok:My"], _answers);
    }

    /// <summary>
    /// Text that is no number, or is too large for an int, falls back to the default 4; 2147483647
    /// is the largest int and still parses.
    /// </summary>
    [Theory]
    [InlineData("", 4)]
    [InlineData("-3", -3)]
    [InlineData("-", 4)]
    [InlineData("3-", 4)]
    [InlineData("99999999999", 4)]
    [InlineData("2147483647", 2147483647)]
    public void The_integer_form_returns_the_parsed_value_or_the_default(string typed, int expected)
    {
        var window = Build().InputWindow;
        var got = new List<int>();
        UI_InputWindow.Show_Static("Max Players", 4, () => { }, got.Add);
        Wait(0.3f);
        // Removes the prefilled "4", so the field holds only what is typed next.
        Keys(KeyCode.Backspace);
        // The x and the + must be filtered out, which leaves exactly the typed case.
        Type("x" + typed + "+");
        Assert.Equal(typed, window.InputField!.Text);
        Click(window.OkBtn!);
        Assert.Equal([expected], got);
    }

    [Fact]
    public void While_open_nothing_behind_it_takes_a_click_and_before_any_opening_keys_do_nothing()
    {
        var behind = Ui.CreateButton("Behind", Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720), "", Color.Gray);
        // First among its siblings, the full-screen button is drawn beneath the window and gets a
        // click only when nothing covers it.
        behind.Transform.SetAsFirstSibling();
        var clicks = 0;
        behind.OnClick.AddListener(() => clicks++);
        var window = Build().InputWindow;
        Keys(KeyCode.Return, KeyCode.Escape);
        Wait(0.3f);
        Click(behind);
        // Proves the button can be clicked while the window is closed, so the unchanged count
        // later means the window blocked it.
        Assert.Equal(1, clicks);

        UI_InputWindow.Show_Static("Lobby Name", "", "ab", 5, () => _answers.Add("cancel"), t => _answers.Add("ok"));
        // Even as it starts to grow, the screen behind is covered.
        Click(behind);
        Wait(0.3f);
        Click(behind);
        Assert.Equal(1, clicks);
        Assert.Empty(_answers);
        // The blocked clicks neither answered nor dismissed the window.
        Assert.True(window.IsAwaitingAnswer);
    }
}
