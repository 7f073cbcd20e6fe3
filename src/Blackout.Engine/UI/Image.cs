using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>
/// A sprite (or a plain rectangle without one) stretched over the object's rectangle, tinted by
/// <see cref="Graphic.Color"/>, optionally partly filled. An enabled <see cref="Outline"/> on the same
/// object draws a border around it.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle in the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How much is drawn; <see cref="ImageFillMethod.None"/> draws the whole image.</summary>
    public ImageFillMethod FillMethod { get; set; }

    /// <summary>Filled fraction in [0, 1] (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    internal override void Paint(IPainter2D painter, in UiFrame frame)
    {
        var rect = frame.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = DrawColor;
        if (color.A > 0 && (FillMethod == ImageFillMethod.None || FillAmount > 0))
        {
            if (Sprite is null && FillMethod == ImageFillMethod.None) painter.FillRect(rect, color);
            else painter.DrawSprite(Sprite ?? Sprites.White, rect, color, new ImageFill(FillMethod, FillMethod == ImageFillMethod.None ? 1f : FillAmount));
        }
        if (GetComponent<Outline>() is { IsActiveAndEnabled: true } outline && outline.Thickness > 0)
        {
            var t = outline.Thickness * frame.Scale.X;
            painter.DrawRectOutline(new RectF(rect.X - t, rect.Y - t, rect.Width + 2 * t, rect.Height + 2 * t), outline.EffectColor * Tint, t);
        }
    }
}
