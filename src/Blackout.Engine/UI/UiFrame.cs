using System.Numerics;
using Blackout.Engine.Mathematics;

namespace Blackout.Engine.UI;

/// <summary>
/// An element's rectangle in its own units and the mapping of those units to screen pixels
/// (screen = Offset + local * Scale). Scale carries the canvas scale factor and every local scale above.
/// </summary>
internal readonly record struct UiFrame(RectF Rect, Vector2 Offset, Vector2 Scale)
{
    public RectF ScreenRect => new(Offset.X + Rect.X * Scale.X, Offset.Y + Rect.Y * Scale.Y, Rect.Width * Scale.X, Rect.Height * Scale.Y);

    public Vector2 ToScreen(Vector2 local) => Offset + local * Scale;

    public Vector2 ToLocal(Vector2 screen) => new(
        Scale.X == 0 ? 0 : (screen.X - Offset.X) / Scale.X,
        Scale.Y == 0 ? 0 : (screen.Y - Offset.Y) / Scale.Y);

    /// <summary>The whole screen at scale 1, for objects outside any canvas.</summary>
    public static UiFrame Screen(Vector2 size) => new(new RectF(0, 0, size.X, size.Y), Vector2.Zero, Vector2.One);
}
