using System.Numerics;

namespace Blackout.Engine.UI;

/// <summary>
/// A horizontal value picker. Pressing or dragging on its rectangle (which needs a raycast-target
/// graphic) sets the value from the pointer's x. <see cref="FillRect"/> is stretched from the left to the
/// value and <see cref="Handle"/> is anchored at it.
/// </summary>
/// <remarks>
/// A listener of <see cref="OnValueChanged"/> may set <see cref="Value"/> again (a clamp, say). The new value
/// is stored at once and the listeners are called again with it after the current round, not nested, so
/// the last value set always wins and is always reported; a listener that keeps changing the value is cut
/// off after <see cref="MaxNotifyRounds"/> rounds with a warning.
/// </remarks>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler
{
    /// <summary>Rounds of re-entrant changes reported before giving up.</summary>
    public const int MaxNotifyRounds = 32;

    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _notifying;
    private bool _pending;

    /// <summary>Called with the new value after each change.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The lowest value.</summary>
    public float MinValue
    {
        get => _min;
        set { _min = value; Value = _value; }
    }

    /// <summary>The highest value.</summary>
    public float MaxValue
    {
        get => _max;
        set { _max = value; Value = _value; }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>When false the pointer does not move it (a progress bar).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The value, clamped to [<see cref="MinValue"/>, <see cref="MaxValue"/>]; a change calls <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
        if (!eventData.IsPrimary || !Interactable) return;
        eventData.UseDragThreshold = false;
        SetFromPointer(eventData.Position);
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.IsPrimary && Interactable) SetFromPointer(eventData.Position);
    }

    /// <inheritdoc />
    protected override void OnEnable() => UpdateVisuals();

    private void SetFromPointer(Vector2 screen)
    {
        var rect = (GetComponent<RectTransform>()?.ScreenRect) ?? default;
        if (rect.Width <= 0) return;
        NormalizedValue = (screen.X - rect.X) / rect.Width;
    }

    private void Set(float value, bool notify)
    {
        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (!notify) return;
        if (_notifying)
        {
            _pending = true;
            return;
        }
        _notifying = true;
        try
        {
            var rounds = 0;
            do
            {
                _pending = false;
                OnValueChanged.Invoke(_value);
                if (++rounds >= MaxNotifyRounds && _pending)
                {
                    Debug.LogWarning($"{this}: value listeners kept changing the value; stopped at {_value}.");
                    break;
                }
            }
            while (_pending);
        }
        finally
        {
            _notifying = false;
            _pending = false;
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect.IsAlive())
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(n, 1);
        }
        if (Handle.IsAlive())
        {
            Handle.AnchorMin = new Vector2(n, 0);
            Handle.AnchorMax = new Vector2(n, 1);
        }
    }
}
