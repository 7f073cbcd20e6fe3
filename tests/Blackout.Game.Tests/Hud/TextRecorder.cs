using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Platform;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Game.Tests.Hud;

/// <summary>Paints every canvas and keeps where each text went, measured as the painter's font would draw it.</summary>
public sealed class TextRecorder : IPainter2D
{
    private TextRecorder() { }

    /// <summary>Each text drawn with its box on the screen.</summary>
    public List<(string Text, RectF Box)> Texts { get; } = [];

    /// <summary>One paint of the current runtime's interface at the current screen size.</summary>
    public static TextRecorder Paint()
    {
        var recorder = new TextRecorder();
        UiSystem.Current.Paint(recorder, new Vector2(Screen.Current.Width, Screen.Current.Height));
        return recorder;
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color, FontStyle style)
    {
        var size = Graphics.Current.TextMeasurer.Measure(text, fontSize, style);
        Texts.Add((text, new RectF(position.X, position.Y, size.X, size.Y)));
    }

    public void FillRect(RectF rect, Color color) { }

    public void DrawRectOutline(RectF rect, Color color, float thickness) { }

    public void DrawSprite(Sprite sprite, RectF rect, Color tint, ImageFill fill) { }

    public void FillCircle(Vector2 center, float radius, Color color) { }

    public void DrawModelPreview(GameObject model, RectF rect, float yawDegrees) { }

    public void PushClip(RectF rect) { }

    public void PopClip() { }

    public void SetWorldDepth(float? depth) { }
}
