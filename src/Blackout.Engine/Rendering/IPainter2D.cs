using System.Numerics;
using Blackout.Engine.Mathematics;

namespace Blackout.Engine.Rendering;

/// <summary>
/// 2D drawing in screen pixels (origin top left), used by the UI. The desktop backend implements it
/// on the window; tests use a recorder. Text is UTF-16 and may hold Latin and Cyrillic letters.
/// </summary>
public interface IPainter2D
{
    /// <summary>Fills a rectangle.</summary>
    void FillRect(RectF rect, Color color);

    /// <summary>Draws a rectangle's outline inside its bounds.</summary>
    void DrawRectOutline(RectF rect, Color color, float thickness);

    /// <summary>Draws a sprite stretched over a rectangle, tinted, possibly partly filled.</summary>
    void DrawSprite(Sprite sprite, RectF rect, Color tint, ImageFill fill);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color, FontStyle style);

    /// <summary>Draws a filled circle.</summary>
    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>Renders an object tree's meshes into a rectangle, turned by <paramref name="yawDegrees"/> (3D previews on cards).</summary>
    void DrawModelPreview(GameObject model, RectF rect, float yawDegrees);

    /// <summary>Limits drawing to a rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);

    /// <summary>Ends the innermost clip.</summary>
    void PopClip();

    /// <summary>
    /// Places the rectangles and text drawn next in the 3D frame at <paramref name="depth"/> (a depth-buffer value, see
    /// <see cref="Camera.DepthBufferValue"/>), so the world hides it wherever something nearer was drawn:
    /// labels that hang in the world. <c>null</c> goes back to drawing over everything.
    /// </summary>
    void SetWorldDepth(float? depth);
}
