using System.Numerics;

namespace Blackout.Engine.Rendering;

/// <summary>Measures a line of text in pixels; the backend supplies the real font's metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line.</summary>
    Vector2 Measure(string text, float fontSize, FontStyle style);
}
