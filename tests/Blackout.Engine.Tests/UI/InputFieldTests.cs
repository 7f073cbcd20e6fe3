/*
 * Checks a text field: typing, validation, focus, the submit and cancel keys, backspace and the
 * drawn caret. The constructor builds a field with a child label on the canvas and records its
 * submit and cancel events as strings in _events. Frame plays one frame with the input its
 * callback scripts, so key presses, holds and releases are spelled out frame by frame. The field
 * takes keys only while focused, which is why tests call Select or click before typing.
 */
using System.Numerics;
using Blackout.Engine.Input;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Engine.Tests.UI;

public sealed class InputFieldTests : UiFixture
{
    private readonly InputField _field;
    private readonly List<string> _events = [];

    public InputFieldTests()
    {
        var rect = Ui.Create("field", Canvas.Transform, Vector2.Zero, new Vector2(100, 100), new Vector2(300, 50));
        rect.AddImage(Color.Gray);
        var label = Ui.CreateStretched("text", rect.Transform).AddLabel("", 20, TextAlignment.Left);
        _field = rect.GameObject.AddComponent<InputField>(f => f.TextComponent = label);
        _field.OnSubmit.AddListener(t => _events.Add($"submit {t}"));
        _field.OnCancel.AddListener(() => _events.Add("cancel"));
    }

    /// <summary>
    /// Queues the whole text in one frame, so the field has to take several characters per frame
    /// and keep their order.
    /// </summary>
    private void Type(string text) => Frame(s => { foreach (var c in text) s.Type(c); });

    /// <summary>
    /// A limit of 0 means no limit. In the last case the limit of 8 cuts "Hello, World 99" to
    /// "Hello, W", with the comma and the space counted.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, null, "abc")]
    [InlineData("abcdef", 4, null, "abcd")]
    [InlineData("a1b2 c3", 0, "abc ", "ab c")]
    [InlineData("Hello, World 99", 8, "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ .,-", "Hello, W")]
    public void TypingKeepsToTheLimitAndTheAllowedCharacters(string typed, int limit, string? allowed, string expected)
    {
        _field.CharacterLimit = limit;
        // Returning the null character tells the field to drop what was typed.
        if (allowed is not null) _field.OnValidateInput = (_, _, c) => allowed.Contains(c) ? c : '\0';
        _field.Select();

        Type(typed);

        Assert.Equal(expected, _field.Text);
        Assert.Equal(expected, _field.TextComponent!.Text);
    }

    [Fact]
    public void TheValidatorSeesTextAndCaretAndMayReplaceTheCharacter()
    {
        var seen = new List<(string, int, char)>();
        _field.OnValidateInput = (text, index, c) =>
        {
            seen.Add((text, index, c));
            return char.ToUpperInvariant(c);
        };
        _field.Text = "ac";
        _field.Select();
        // The caret goes between a and c, so the validator must see the old text "ac" with index
        // 1. Its upper-case B is what gets inserted, and the caret then stands after it, at 2.
        _field.CaretPosition = 1;

        Type("b");

        Assert.Equal("aBc", _field.Text);
        Assert.Equal([("ac", 1, 'b')], seen);
        Assert.Equal(2, _field.CaretPosition);
    }

    [Fact]
    public void SettingTextOrLoweringTheLimitCutsTheText()
    {
        _field.CharacterLimit = 5;
        _field.Text = "abcdefgh";
        Assert.Equal("abcde", _field.Text);

        // A lower limit cuts the existing text at once, without waiting for the next assignment or
        // key.
        _field.CharacterLimit = 3;
        Assert.Equal("abc", _field.Text);
    }

    [Theory]
    [InlineData(KeyCode.Return, "submit hi")]
    [InlineData(KeyCode.KeypadEnter, "submit hi")]
    [InlineData(KeyCode.Escape, "cancel")]
    public void ReturnEnterAndEscapeReportOnlyOnTheFrameTheKeyGoesDown(KeyCode key, string expected)
    {
        _field.Text = "hi";
        _field.Select();

        Frame(s => s.PressKey(key));
        // Selected again before each later frame, so that a missing second event cannot be put
        // down to lost focus.
        _field.Select();
        Frame();          // still held
        _field.Select();
        Frame(s => s.ReleaseKey(key));

        Assert.Equal([expected], _events);
        Assert.True(_field.IsFocused);
    }

    [Fact]
    public void KeysDoNothingWithoutFocusAndAClickGivesAndAPressElsewhereTakesIt()
    {
        Frame(s => { s.Type('x'); s.PressKey(KeyCode.Return); });
        Assert.Equal("", _field.Text);
        Assert.Empty(_events);

        // The field covers x 100 to 400 and y 100 to 150, so this click hits it and the one at
        // (800, 600) misses.
        ClickAt(150, 120);
        Assert.True(_field.IsFocused);
        Type("ok");
        Assert.Equal("ok", _field.Text);

        ClickAt(800, 600);
        Assert.False(_field.IsFocused);
        Type("!");
        Assert.Equal("ok", _field.Text);
    }

    [Fact]
    public void BackspaceDeletesBeforeTheCaretAndRepeatsWhileHeld()
    {
        _field.Text = "abcdefghij";
        _field.Select();

        Frame(s => s.PressKey(KeyCode.Backspace));
        Assert.Equal("abcdefghi", _field.Text);

        // The arrow moves the caret before the final i, so the next two presses delete h and g.
        // Releasing and pressing in the same frame counts as a new press, not as a hold.
        Frame(s => { s.ReleaseKey(KeyCode.Backspace); s.PressKey(KeyCode.LeftArrow); });
        Frame(s => { s.ReleaseKey(KeyCode.LeftArrow); s.PressKey(KeyCode.Backspace); });
        Frame(s => { s.ReleaseKey(KeyCode.Backspace); s.PressKey(KeyCode.Backspace); });
        Assert.Equal("abcdefi", _field.Text);

        // Held for half a second: after the delay it repeats.
        for (var i = 0; i < 30; i++) Frame();
        Assert.True(_field.Text.Length < 7);
        // The i stands behind the caret, so repeated deletion must leave it alone.
        Assert.EndsWith("i", _field.Text);
    }

    [Fact]
    public void FocusedFieldShowsACaretInItsLabel()
    {
        _field.Text = "abc";
        _field.Select();
        Frame();

        var painter = Paint();

        Assert.Contains(painter.Calls, c => c == "text abc");
        Assert.Equal(2, painter.Fills.Count);   // the background and the caret
        var caret = painter.Fills[1].Rect;
        var textWidth = new ApproximateTextMeasurer().Measure("abc", 20, FontStyle.Normal).X;
        // Three letters of 11 px put the caret 33 px from the left edge of the field, at x = 133.
        Assert.Equal(100 + textWidth, caret.X, 3);
    }
}
