using System.Numerics;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>
/// Text drawn in the object's rectangle: font size in canvas units, colour, style, alignment, word
/// wrapping at the rectangle's width and, when <see cref="RichText"/> is on, the markup of
/// <see cref="UI.RichText"/>. The font (the backend's, with Latin and Cyrillic letters) sets the metrics.
/// Labels do not catch pointers unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private List<TextRun>? _runs;
    private (string Text, bool Rich) _runsKey;

    /// <summary>The text, with markup when <see cref="RichText"/> is on.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Base style; bold and italic tags add to it.</summary>
    public FontStyle Style { get; set; }

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Reads markup tags instead of drawing them.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>
    /// Draws an unwrapped text smaller, never larger, when it is wider than the rectangle: for a line
    /// whose length the language decides.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Multiplies the line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <inheritdoc />
    public override bool RaycastTarget { get; set; }

    /// <summary>The text as drawn: without the understood tags when rich.</summary>
    public string PlainText => string.Concat(Runs.Select(static r => r.Text));

    /// <summary>Width and height, in canvas units, that the text needs without wrapping.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var layout = TextLayout.Build(ResolvedRuns(1f), new RectF(0, 0, float.PositiveInfinity, 0), false, TextAlignment.TopLeft, LineSpacing, FontSize, Graphics.Current.TextMeasurer);
            return layout.Size;
        }
    }

    /// <summary>Caret drawn before this plain-text index while &gt;= 0 (set by an input field).</summary>
    internal int CaretIndex { get; set; } = -1;

    internal List<TextRun> Runs
    {
        get
        {
            if (_runs is null || _runsKey != (_text, RichText))
            {
                _runs = RichText ? UI.RichText.Parse(_text) : [new TextRun(_text, FontStyle.Normal, null, null)];
                _runsKey = (_text, RichText);
            }
            return _runs;
        }
    }

    internal override void Paint(IPainter2D painter, in UiFrame frame)
    {
        var rect = frame.ScreenRect;
        var scale = frame.Scale.Y;
        if (rect.Width <= 0 || rect.Height <= 0 || scale <= 0) return;
        var measurer = Graphics.Current.TextMeasurer;
        var layout = TextLayout.Build(ResolvedRuns(scale), rect, Wrap, Alignment, LineSpacing, FontSize * scale, measurer);
        var textScale = scale;
        if (ShrinkToFit && !Wrap && layout.Size.X > rect.Width)
        {
            textScale = scale * rect.Width / layout.Size.X;
            layout = TextLayout.Build(ResolvedRuns(textScale), rect, false, Alignment, LineSpacing, FontSize * textScale, measurer);
        }

        if (GetComponent<Outline>() is { IsActiveAndEnabled: true } outline && outline.Thickness > 0)
        {
            var t = outline.Thickness * scale;
            var color = outline.EffectColor * Tint;
            foreach (var s in layout.Segments)
            {
                var shadow = color.WithAlpha(color.A * s.Color.A);
                painter.DrawText(s.Text, new Vector2(s.X - t, s.Y - t), s.FontSize, shadow, s.Style);
                painter.DrawText(s.Text, new Vector2(s.X + t, s.Y - t), s.FontSize, shadow, s.Style);
                painter.DrawText(s.Text, new Vector2(s.X - t, s.Y + t), s.FontSize, shadow, s.Style);
                painter.DrawText(s.Text, new Vector2(s.X + t, s.Y + t), s.FontSize, shadow, s.Style);
            }
        }
        foreach (var s in layout.Segments)
            if (!string.IsNullOrWhiteSpace(s.Text)) painter.DrawText(s.Text, new Vector2(s.X, s.Y), s.FontSize, s.Color, s.Style);

        if (CaretIndex >= 0)
        {
            var size = FontSize * textScale;
            var top = layout.CaretPosition(CaretIndex, rect, Alignment, measurer, size);
            painter.FillRect(new RectF(top.X, top.Y, Math.Max(1, 2 * scale), size), DrawColor);
        }
    }

    private List<TextRun> ResolvedRuns(float scale)
    {
        var color = DrawColor;
        var runs = Runs;
        var resolved = new List<TextRun>(runs.Count);
        // A colour tag replaces the label's colour but still fades with the label's alpha.
        var tagTint = Tint.WithAlpha(Tint.A * Color.A);
        foreach (var r in runs)
            resolved.Add(new TextRun(r.Text, r.Style | Style, r.Color is { } c ? c * tagTint : color, (r.Size ?? FontSize) * scale));
        return resolved;
    }
}
