using System.Globalization;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Input;
using Blackout.Engine.Tweens;
using Blackout.Engine.UI;

namespace Blackout.Game.InputWindow;

/// <summary>
/// The menu's one modal window for a short text or an integer: a title, a field, OK and cancel.
/// Callers open it through <see cref="Show_Static(string, string, string, int, Action, Action{string})"/>
/// or the integer form and hear back through their callbacks. Its object covers the whole screen, so
/// while it is open nothing behind it takes a click.
/// </summary>
/// <remarks>
/// Each opening answers at most once: OK, cancel, Return or Escape, whichever comes first. Keys in the
/// same frame or during the closing shrink, and the field's own submit and cancel, give no second answer.
/// </remarks>
public sealed class UI_InputWindow : Behaviour
{
    private const float TweenSeconds = 0.25f;
    private const string IntegerCharacters = "0123456789-";
    private const int IntegerLimit = 20;

    private static UI_InputWindow? instance;

    // Set by an answer, cleared by the next opening; a window never opened counts as answered.
    private bool _answered = true;

    public ClickElement? OkBtn { get; set; }

    public ClickElement? CancelBtn { get; set; }

    public Label? TitleText { get; set; }

    public InputField? InputField { get; set; }

    /// <summary>What grows and shrinks; the window's own object unless set. The rest, a full-screen catcher, is there at once.</summary>
    public Transform? Body { get; set; }

    /// <summary>True from an opening until its answer.</summary>
    public bool IsAwaitingAnswer => !_answered;

    /// <summary>Opens the window for a text; <paramref name="onOk"/> gets the entered text.</summary>
    public static void Show_Static(string titleString, string inputString, string validCharacters, int characterLimit, Action onCancel, Action<string> onOk)
        => Require().Show(titleString, inputString, validCharacters, characterLimit, onCancel, onOk);

    /// <summary>Opens the window for an integer; <paramref name="onOk"/> gets the entered value, or <paramref name="defaultInt"/> when the text is no 32-bit integer.</summary>
    public static void Show_Static(string titleString, int defaultInt, Action onCancel, Action<int> onOk)
    {
        ArgumentNullException.ThrowIfNull(onOk);
        Require().Show(titleString, defaultInt.ToString(CultureInfo.InvariantCulture), IntegerCharacters, IntegerLimit, onCancel,
            text => onOk(int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : defaultInt));
    }

    /// <summary>Returns <paramref name="addedChar"/> when <paramref name="validCharacters"/> holds it, else the null character.</summary>
    public static char ValidateChar(string validCharacters, char addedChar)
        => validCharacters.Contains(addedChar, StringComparison.Ordinal) ? addedChar : '\0';

    /// <summary>Opens the window, replacing whatever an earlier opening set; the earlier caller hears nothing.</summary>
    public void Show(string titleString, string inputString, string validCharacters, int characterLimit, Action onCancel, Action<string> onOk)
    {
        ArgumentNullException.ThrowIfNull(validCharacters);
        ArgumentNullException.ThrowIfNull(onCancel);
        ArgumentNullException.ThrowIfNull(onOk);
        GameObject.SetActive(true);
        // On top of everything at once, so the screen behind stops taking clicks while the window grows.
        Transform.SetAsLastSibling();
        Grow();
        if (TitleText.IsAlive()) TitleText.Text = titleString;
        var field = InputField;
        if (field.IsAlive())
        {
            field.CharacterLimit = characterLimit;
            field.OnValidateInput = (_, _, c) => ValidateChar(validCharacters, c);
            field.Text = inputString;
            field.Select();
        }
        _answered = false;
        if (OkBtn is not null) OkBtn.ClickAction = () => Answer(() => onOk(field.IsAlive() ? field.Text : inputString));
        if (CancelBtn is not null) CancelBtn.ClickAction = () => Answer(onCancel);
    }

    /// <summary>Shrinks the window away; it is switched off when the shrink ends.</summary>
    public void Hide()
    {
        Scaled.KillTweens();
        Scaled.LocalScale = Vector3.One;
        Scaled.TweenScale(0f, TweenSeconds).OnComplete(() => GameObject.SetActive(false));
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        instance = this;
        Hide();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Engine.Input.Input.GetKeyDown(KeyCode.Return) || Engine.Input.Input.GetKeyDown(KeyCode.KeypadEnter)) OkBtn?.Click();
        if (Engine.Input.Input.GetKeyDown(KeyCode.Escape)) CancelBtn?.Click();
    }

    private void Grow()
    {
        Scaled.KillTweens();
        Scaled.LocalScale = Vector3.Zero;
        Scaled.TweenScale(1f, TweenSeconds).OnComplete(Transform.SetAsLastSibling);
    }

    private Transform Scaled => Body ?? Transform;

    private void Answer(Action callback)
    {
        if (_answered) return;
        _answered = true;
        if (InputField.IsAlive()) InputField.Deselect();
        Hide();
        callback();
    }

    private static UI_InputWindow Require()
        => instance.IsAlive() ? instance : throw new InvalidOperationException("The menu scene has no input window.");
}
