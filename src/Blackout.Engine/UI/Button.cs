using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>
/// A clickable widget. Its object needs a raycast-target graphic (usually an <see cref="Image"/>) for
/// pointers to reach it. A click (left mouse button or a tap, down and up on the button) calls
/// <see cref="OnClick"/> while <see cref="Interactable"/>. The state tint (normal, hovered, pressed,
/// disabled) multiplies <see cref="TargetGraphic"/>'s colour when drawn; <see cref="Color"/> is the
/// colour of the button's own image.
/// </summary>
public sealed class Button : Behaviour, IGraphic, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;
    private Graphic? _target;
    private bool _targetSet;
    private ColorBlock _colors = ColorBlock.Default;

    /// <summary>Listeners called on each click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>When false the button ignores pointers and shows the disabled tint.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _pressed = false;
            RefreshTint();
        }
    }

    /// <summary>The graphic tinted by state; the button's own image unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : GetComponent<Image>();
        set
        {
            if (TargetGraphic is { } old) old.Tint = Color.White;
            _target = value;
            _targetSet = true;
            RefreshTint();
        }
    }

    /// <summary>The button's own image, if it has one.</summary>
    public Image? Image => GetComponent<Image>();

    /// <summary>The colour of the button's own image.</summary>
    public Color Color
    {
        get => Image?.Color ?? Color.White;
        set
        {
            if (Image is { } image) image.Color = value;
        }
    }

    /// <summary>The tints by state.</summary>
    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            RefreshTint();
        }
    }

    /// <summary>True while a pointer hovers it.</summary>
    public bool IsHovered => _hovered;

    /// <summary>True while pressed with the pointer over it.</summary>
    public bool IsPressed => _pressed && _hovered;

    /// <summary>Calls the click listeners as a click would (nothing when not interactable).</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && _interactable) OnClick.Invoke();
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
        if (!eventData.IsPrimary || !_interactable) return;
        _pressed = true;
        RefreshTint();
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData)
    {
        if (!eventData.IsPrimary) return;
        _pressed = false;
        RefreshTint();
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.IsPrimary) Click();
    }

    /// <inheritdoc />
    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        RefreshTint();
    }

    /// <inheritdoc />
    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        RefreshTint();
    }

    /// <inheritdoc />
    protected override void OnEnable() => RefreshTint();

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        if (TargetGraphic is { } g) g.Tint = Color.White;
    }

    private void RefreshTint()
    {
        if (GameObjectOrNull is null || TargetGraphic is not { } g) return;
        g.Tint = !_interactable ? _colors.Disabled
            : IsPressed ? _colors.Pressed
            : _hovered ? _colors.Highlighted
            : _colors.Normal;
    }
}
