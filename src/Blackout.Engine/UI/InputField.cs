using Blackout.Engine.Input;

namespace Blackout.Engine.UI;

/// <summary>
/// A one-line text entry. A click on it (its object needs a raycast-target graphic) takes the keyboard
/// focus; a press elsewhere drops it. While focused it reads the frame's typed characters, Backspace,
/// Delete, the arrows, Home and End; Return or keypad Enter calls <see cref="OnSubmit"/> and Escape calls
/// <see cref="OnCancel"/> on the frame the key goes down, and both end the editing first, so a listener may select the field again. Each added character
/// passes <see cref="OnValidateInput"/> and the <see cref="CharacterLimit"/>.
/// </summary>
public sealed class InputField : Behaviour, IPointerDownHandler
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;

    private string _text = "";
    private int _limit;
    private int _caret;
    private KeyCode _repeatKey;
    private float _repeatTimer;
    private double _blinkStart;

    /// <summary>The text. Setting it cuts it to the limit (without validation) and calls <see cref="OnValueChanged"/> on a change.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>Most characters the text may hold; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    /// <summary>Asked for every character the user adds; '\0' refuses it.</summary>
    public InputValidator? OnValidateInput { get; set; }

    /// <summary>Called with the text after each change.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called with the text when Return or keypad Enter goes down while focused.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Called when Escape goes down while focused.</summary>
    public UiEvent OnCancel { get; } = new();

    /// <summary>When false it takes no focus.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The label showing the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>The label shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    /// <summary>True while the field takes the keyboard.</summary>
    public bool IsFocused => UiSystem.Current.FocusedInputField == this;

    /// <summary>Index in the text before which typing inserts.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Takes the keyboard focus, the caret at the end.</summary>
    public void Select()
    {
        if (!Interactable) return;
        _caret = _text.Length;
        UiSystem.Current.SetFocus(this);
    }

    /// <summary>Gives up the keyboard focus.</summary>
    public void Deselect()
    {
        if (IsFocused) UiSystem.Current.SetFocus(null);
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.IsPrimary && !IsFocused) Select();
    }

    /// <inheritdoc />
    protected override void OnEnable() => RefreshLabels();

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Deselect();
        if (TextComponent.IsAlive()) TextComponent.CaretIndex = -1;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // The caret blinks at 2 Hz and shows solid right after each edit.
        if (!TextComponent.IsAlive()) return;
        var visible = IsFocused && (int)((Time.TotalTime - _blinkStart) * 2) % 2 == 0;
        TextComponent.CaretIndex = visible ? _caret : -1;
    }

    internal void FocusChanged(bool focused)
    {
        _blinkStart = Time.TotalTime;
        _repeatKey = KeyCode.None;
        if (!focused && TextComponent.IsAlive()) TextComponent.CaretIndex = -1;
    }

    internal void ProcessKeyboard(InputState input)
    {
        foreach (var c in input.TypedText)
        {
            if (char.IsControl(c)) continue;
            Insert(c);
        }

        foreach (var key in (ReadOnlySpan<KeyCode>)[KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow])
        {
            if (input.GetKeyDown(key))
            {
                Edit(key);
                _repeatKey = key;
                _repeatTimer = RepeatDelay;
            }
        }
        if (_repeatKey != KeyCode.None)
        {
            if (!input.GetKey(_repeatKey)) _repeatKey = KeyCode.None;
            else if (!input.GetKeyDown(_repeatKey))
            {
                _repeatTimer -= Time.FrameDeltaTime;
                while (_repeatTimer <= 0)
                {
                    Edit(_repeatKey);
                    _repeatTimer += RepeatInterval;
                }
            }
        }
        if (input.GetKeyDown(KeyCode.Home)) _caret = 0;
        if (input.GetKeyDown(KeyCode.End)) _caret = _text.Length;

        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            Deselect();
            OnSubmit.Invoke(_text);
        }
        if (input.GetKeyDown(KeyCode.Escape))
        {
            Deselect();
            OnCancel.Invoke();
        }
    }

    private void Insert(char c)
    {
        if (_limit > 0 && _text.Length >= _limit) return;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        if (OnValidateInput is { } validate)
        {
            try { c = validate(_text, _caret, c); }
            catch (Exception e)
            {
                Debug.LogException(e);
                return;
            }
            if (c == '\0') return;
        }
        var at = _caret;
        SetText(_text.Insert(at, c.ToString()), notify: true);
        _caret = Math.Min(at + 1, _text.Length);
    }

    private void Edit(KeyCode key)
    {
        _caret = Math.Clamp(_caret, 0, _text.Length);
        switch (key)
        {
            case KeyCode.Backspace when _caret > 0:
                var at = _caret - 1;
                SetText(_text.Remove(at, 1), notify: true);
                _caret = at;
                break;
            case KeyCode.Delete when _caret < _text.Length:
                var keep = _caret;
                SetText(_text.Remove(_caret, 1), notify: true);
                _caret = keep;
                break;
            case KeyCode.LeftArrow:
                _caret = Math.Max(0, _caret - 1);
                break;
            case KeyCode.RightArrow:
                _caret = Math.Min(_text.Length, _caret + 1);
                break;
        }
        _blinkStart = Time.TotalTime;
    }

    private void SetText(string value, bool notify)
    {
        if (_limit > 0 && value.Length > _limit) value = value[.._limit];
        var changed = value != _text;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _blinkStart = EngineRuntime.HasCurrent ? Time.TotalTime : 0;
        RefreshLabels();
        if (changed && notify) OnValueChanged.Invoke(_text);
    }

    private void RefreshLabels()
    {
        if (TextComponent.IsAlive())
        {
            TextComponent.RichText = false;
            TextComponent.Text = _text;
        }
        if (Placeholder.IsAlive()) Placeholder.GameObject.SetActive(_text.Length == 0);
    }
}
