using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>One drawn piece of a laid-out label, in screen pixels; Start is its index in the plain text.</summary>
internal readonly record struct TextSegment(string Text, float X, float Y, float Width, float Height, float FontSize, FontStyle Style, Color Color, int Start);
