using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>A piece of text with one style; null colour or size means the label's own.</summary>
public readonly record struct TextRun(string Text, FontStyle Style, Color? Color, float? Size);
