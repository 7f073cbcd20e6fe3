using System.Numerics;

namespace Blackout.Engine.Rendering;

/// <summary>Headless metrics: a fixed advance per character, close to a sans-serif font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <inheritdoc />
    public Vector2 Measure(string text, float fontSize, FontStyle style)
        => new(text.Length * fontSize * ((style & FontStyle.Bold) != 0 ? 0.6f : 0.55f), fontSize);
}
