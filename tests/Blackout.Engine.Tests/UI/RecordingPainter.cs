/*
 * Records drawing calls so that tests can compare a painted frame with plain strings. Each call
 * adds one line to Calls in the order it came; fills and texts also go to typed lists for checks
 * on exact values. Positions and sizes in the lines are rounded to one decimal, so 10.04 reads as
 * 10.
 */
using System.Numerics;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.Tests.UI;

/// <summary>Keeps every drawing call as a line of text, and the texts drawn with their positions.</summary>
public sealed class RecordingPainter : IPainter2D
{
    public List<string> Calls { get; } = [];

    public List<(string Text, Vector2 Position, float Size, Color Color, FontStyle Style)> Texts { get; } = [];

    public List<(RectF Rect, Color Color)> Fills { get; } = [];

    public void FillRect(RectF rect, Color color)
    {
        Fills.Add((rect, color));
        Calls.Add($"fill {rect.X:0.#},{rect.Y:0.#} {rect.Width:0.#}x{rect.Height:0.#}");
    }

    public void DrawRectOutline(RectF rect, Color color, float thickness) => Calls.Add($"outline {rect.X:0.#},{rect.Y:0.#} {rect.Width:0.#}x{rect.Height:0.#} t{thickness:0.#}");

    /// <summary>
    /// The target rect and the tint are not in the text, so a test that depends on them needs
    /// another painter.
    /// </summary>
    public void DrawSprite(Sprite sprite, RectF rect, Color tint, ImageFill fill) => Calls.Add($"sprite {sprite.Name} {fill.Method} {fill.Amount:0.##}");

    public void DrawText(string text, Vector2 position, float fontSize, Color color, FontStyle style)
    {
        Texts.Add((text, position, fontSize, color, style));
        Calls.Add($"text {text}");
    }

    public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add("circle");

    public void DrawModelPreview(GameObject model, RectF rect, float yawDegrees) => Calls.Add($"model {model.Name}");

    public void PushClip(RectF rect) => Calls.Add($"clip {rect.X:0.#},{rect.Y:0.#} {rect.Width:0.#}x{rect.Height:0.#}");

    public void PopClip() => Calls.Add("unclip");

    /// <summary>
    /// A null depth is recorded as well, so a test can see where the depth was taken away.
    /// </summary>
    public void SetWorldDepth(float? depth) => Calls.Add(depth is { } d ? $"depth {d:0.####}" : "depth none");
}
