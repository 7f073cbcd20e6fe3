using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>
/// Base of the drawn widgets. <see cref="Color"/> is the widget's own colour; a button's state tint
/// multiplies it when drawing without changing it, so code and tweens can keep setting the colour.
/// </summary>
public abstract class Graphic : Behaviour, IGraphic, IUiPaintable
{
    /// <inheritdoc />
    public Color Color { get; set; } = Color.White;

    /// <summary>True when pointers hit this widget (and stop there).</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>The state tint a selectable applies on top of <see cref="Color"/>.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour drawn: the colour times the tint.</summary>
    protected Color DrawColor => Color * Tint;

    /// <summary>The object's rectangle on the screen.</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();

    void IUiPaintable.Paint(IPainter2D painter, in UiFrame frame) => Paint(painter, frame);

    internal abstract void Paint(IPainter2D painter, in UiFrame frame);
}
