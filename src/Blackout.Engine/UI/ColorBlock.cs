using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>The tints a selectable multiplies into its target graphic, by state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>White, slightly darker when hovered, darker when pressed, greyed and half clear when off.</summary>
    public static ColorBlock Default => new(Color.White, new Color(0.92f, 0.92f, 0.92f), new Color(0.75f, 0.75f, 0.75f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
