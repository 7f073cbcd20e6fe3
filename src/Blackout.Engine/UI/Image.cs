using Blackout.Engine.Mathematics;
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
    private Sprite?[]? _slices;
    private (Sprite? Sprite, float Border) _slicesKey;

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

    /// <summary>
    /// Texture pixels at each edge of the sprite that keep their size (one canvas unit per pixel) while the
    /// middle stretches, so rounded panels keep their corners at any size; 0 stretches the whole sprite.
    /// </summary>
    public float SliceBorder { get; set; }

    internal override void Paint(IPainter2D painter, in UiFrame frame)
    {
        var rect = frame.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = DrawColor;
        if (color.A > 0 && (FillMethod == ImageFillMethod.None || FillAmount > 0))
        {
            if (Sprite is null && FillMethod == ImageFillMethod.None) painter.FillRect(rect, color);
            else if (Sprite is not null && SliceBorder > 0 && FillMethod == ImageFillMethod.None) PaintSliced(painter, Sprite, rect, frame.Scale, color);
            else painter.DrawSprite(Sprite ?? Sprites.White, rect, color, new ImageFill(FillMethod, FillMethod == ImageFillMethod.None ? 1f : FillAmount));
        }
        if (GetComponent<Outline>() is { IsActiveAndEnabled: true } outline && outline.Thickness > 0)
        {
            var t = outline.Thickness * frame.Scale.X;
            painter.DrawRectOutline(new RectF(rect.X - t, rect.Y - t, rect.Width + 2 * t, rect.Height + 2 * t), outline.EffectColor * Tint, t);
        }
    }

    private void PaintSliced(IPainter2D painter, Sprite sprite, RectF rect, System.Numerics.Vector2 scale, Color color)
    {
        var src = sprite.Region;
        var b = Math.Min(SliceBorder, Math.Min(src.Width, src.Height) / 2);
        if (_slices is null || _slicesKey != (sprite, b))
        {
            float[] sx = [src.X, src.X + b, src.Right - b, src.Right];
            float[] sy = [src.Y, src.Y + b, src.Bottom - b, src.Bottom];
            _slices = new Sprite?[9];
            for (var j = 0; j < 3; j++)
                for (var i = 0; i < 3; i++)
                    if (sx[i + 1] > sx[i] && sy[j + 1] > sy[j])
                        _slices[j * 3 + i] = new Sprite(sprite.Texture, new RectF(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), sprite.Name);
            _slicesKey = (sprite, b);
        }
        var bx = Math.Min(b * scale.X, rect.Width / 2);
        var by = Math.Min(b * scale.Y, rect.Height / 2);
        float[] dx = [rect.X, rect.X + bx, rect.Right - bx, rect.Right];
        float[] dy = [rect.Y, rect.Y + by, rect.Bottom - by, rect.Bottom];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                if (_slices[j * 3 + i] is { } slice && dx[i + 1] > dx[i] && dy[j + 1] > dy[j])
                    painter.DrawSprite(slice, new RectF(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]), color, ImageFill.Full);
    }
}
