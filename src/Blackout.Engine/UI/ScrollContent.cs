using System.Numerics;

namespace Blackout.Engine.UI;

/// <summary>
/// A container that stacks its active children top to bottom, each stretched to its width and keeping
/// its own height (<see cref="RectTransform.SizeDelta"/>.Y), clips them to its rectangle and scrolls them
/// with the mouse wheel and by dragging. Give its object a raycast-target graphic (a faint image) so the
/// gaps between rows also take the wheel and drags; drags that start on a row's button scroll the list
/// and cancel that button's click.
/// </summary>
public sealed class ScrollContent : Behaviour, IScrollHandler, IBeginDragHandler, IDragHandler
{
    private float _offset;

    /// <summary>Space between rows, in canvas units.</summary>
    public float Spacing { get; set; } = 8f;

    /// <summary>Space around the rows, in canvas units.</summary>
    public float Padding { get; set; } = 8f;

    /// <summary>Canvas units scrolled per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Clip rows to the container's rectangle.</summary>
    public bool ClipChildren { get; set; } = true;

    /// <summary>Height of all rows with spacing and padding, as of the last layout.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Height of the visible area, as of the last layout.</summary>
    public float ViewportHeight { get; private set; }

    /// <summary>How far the rows are scrolled up, in canvas units; kept within the content at layout.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set => _offset = Math.Max(0, value);
    }

    /// <summary>Scroll to the top.</summary>
    public void ScrollToTop() => _offset = 0;

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData) => ScrollOffset -= eventData.ScrollDelta * ScrollSensitivity;

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData) { }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        var scale = UiLayout.FrameOf(GameObject).Scale.Y;
        if (scale > 0) ScrollOffset -= eventData.Delta.Y / scale;
    }

    /// <inheritdoc />
    protected override void OnEnable() => UiSystem.Current.Register(this);

    /// <inheritdoc />
    protected override void OnDisable() => UiSystem.Current.Unregister(this);

    internal void LayoutChildren(in UiFrame frame)
    {
        ViewportHeight = frame.Rect.Height;
        var y = Padding;
        var any = false;
        foreach (var child in Transform.Children)
        {
            var go = child.GameObject;
            if (!go.ActiveInHierarchy || go.IsDestroyPending || go.GetComponent<RectTransform>() is not { } rt) continue;
            var height = rt.SizeDelta.Y;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = new Vector2(1, 0);
            rt.Pivot = new Vector2(0.5f, 0);
            rt.AnchoredPosition = new Vector2(0, y - _offset);
            rt.SizeDelta = new Vector2(-2 * Padding, height);
            y += height + Spacing;
            any = true;
        }
        ContentHeight = any ? y - Spacing + Padding : 0;
        _offset = Math.Clamp(_offset, 0, Math.Max(0, ContentHeight - ViewportHeight));
    }
}
