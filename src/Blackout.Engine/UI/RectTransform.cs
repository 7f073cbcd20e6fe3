using System.Numerics;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Platform;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>
/// The rectangle of a UI object, relative to its parent's rectangle. Coordinates follow the screen:
/// origin top left, Y down, so anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right,
/// and a positive <see cref="AnchoredPosition"/>.Y moves down. Units are canvas units (reference pixels).
/// The object's <see cref="Transform.LocalScale"/> (X and Y) scales the rectangle and its children about
/// the pivot, so scale tweens on the transform open and close panels; its local position is the
/// <see cref="AnchoredPosition"/>, so move tweens slide them. Sibling order is the transform's
/// child order: earlier siblings are drawn first, the last on top.
/// </summary>
public sealed class RectTransform : Behaviour
{
    /// <summary>Lower anchor, as a fraction of the parent's size (top-left based).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper anchor, as a fraction of the parent's size.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits at the anchored position and that scale turns about, as a fraction of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// Offset of the pivot from the anchor point (between the anchors, weighted by the pivot). It is the
    /// transform's local position (X, Y), so a local-move tween on the transform moves the rectangle.
    /// </summary>
    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Size added to the distance between the anchors; the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The object's uniform or per-axis scale (the transform's local scale).</summary>
    public Vector2 LocalScale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value, Transform.LocalScale.Z);
    }

    /// <summary>The rectangle in its parent's units, computed now.</summary>
    public RectF Rect => Frame.Rect;

    /// <summary>The rectangle on the screen in pixels, computed now.</summary>
    public RectF ScreenRect => Frame.ScreenRect;

    /// <summary>The pivot's position on the screen; setting it moves <see cref="AnchoredPosition"/> so the pivot lands there.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var f = Frame;
            return f.ToScreen(new Vector2(f.Rect.X + Pivot.X * f.Rect.Width, f.Rect.Y + Pivot.Y * f.Rect.Height));
        }
        set
        {
            var parent = UiLayout.ParentFrame(GameObject);
            var target = parent.ToLocal(value);
            var current = Layout(parent.Rect).PivotPoint;
            AnchoredPosition += target - current;
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Anchors both corners at one point of the parent (the pivot is the same point) with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
        => Set(anchor, anchor, anchor, anchoredPosition, size);

    /// <summary>Stretches over the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0)
        => Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * inset, -2 * inset));

    /// <summary>Converts a screen point into this rectangle's units (the same units as <see cref="Rect"/>).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint) => Frame.ToLocal(screenPoint);

    internal UiFrame Frame => UiLayout.FrameOf(GameObject);

    internal (RectF Rect, Vector2 PivotPoint) Layout(RectF parent)
    {
        var x0 = parent.X + parent.Width * AnchorMin.X;
        var x1 = parent.X + parent.Width * AnchorMax.X;
        var y0 = parent.Y + parent.Height * AnchorMin.Y;
        var y1 = parent.Y + parent.Height * AnchorMax.Y;
        var width = x1 - x0 + SizeDelta.X;
        var height = y1 - y0 + SizeDelta.Y;
        var pivot = new Vector2(x0 + (x1 - x0) * Pivot.X, y0 + (y1 - y0) * Pivot.Y) + AnchoredPosition;
        return (new RectF(pivot.X - Pivot.X * width, pivot.Y - Pivot.Y * height, width, height), pivot);
    }

    internal UiFrame ComputeFrame(in UiFrame parent)
    {
        var (rect, pivot) = Layout(parent.Rect);
        var s = LocalScale;
        // Scaling about the pivot: a point p of this rectangle lands at pivot + (p - pivot) * s in the parent.
        return new UiFrame(rect, parent.Offset + parent.Scale * (pivot * (Vector2.One - s)), parent.Scale * s);
    }
}
