using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Input;
using Blackout.Engine.Rendering;

namespace Blackout.Demo;

/// <summary>The demo's captions, painted over the world; Escape quits.</summary>
internal sealed class DemoOverlay : Behaviour, IOverlay
{
    private const string English = "Blackout — find the generators";
    private const string Russian = "Блэкаут — найдите генераторы";
    private const string Hint = "F11 / Alt+Enter: fullscreen    Esc: quit";

    public int Order => 100;

    public void Paint(IPainter2D painter, Vector2 screenSize)
    {
        var measure = Graphics.Current.TextMeasurer;
        var scale = Math.Clamp(screenSize.Y / 720f, 0.6f, 2.5f);
        var big = 38f * scale;
        var small = 28f * scale;
        var x = 40f * scale;
        var y = 36f * scale;

        var width = Math.Max(measure.Measure(English, big, FontStyle.Bold).X, measure.Measure(Russian, small, FontStyle.Normal).X);
        painter.FillRect(new RectF(x - 18 * scale, y - 14 * scale, width + 36 * scale, big + small + 40 * scale), new Color(0, 0, 0, 0.45f));
        painter.FillRect(new RectF(x - 18 * scale, y - 14 * scale, 4 * scale, big + small + 40 * scale), new Color(0.95f, 0.55f, 0.2f, 0.9f));
        Shadowed(painter, English, new Vector2(x, y), big, new Color(0.96f, 0.93f, 0.86f), FontStyle.Bold, scale);
        Shadowed(painter, Russian, new Vector2(x, y + big + 8 * scale), small, new Color(0.85f, 0.82f, 0.75f), FontStyle.Normal, scale);

        var hintSize = 18f * scale;
        var hint = measure.Measure(Hint, hintSize, FontStyle.Normal);
        painter.DrawText(Hint, new Vector2(screenSize.X - hint.X - 24 * scale, screenSize.Y - hint.Y - 18 * scale), hintSize, new Color(0.7f, 0.7f, 0.72f, 0.8f), FontStyle.Normal);
    }

    protected override void OnEnable() => Graphics.Current.AddOverlay(this);

    protected override void OnDisable() => Graphics.Current.RemoveOverlay(this);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) EngineRuntime.Current.Quit();
    }

    private static void Shadowed(IPainter2D painter, string text, Vector2 at, float size, Color color, FontStyle style, float scale)
    {
        painter.DrawText(text, at + new Vector2(2, 2) * scale, size, new Color(0, 0, 0, 0.8f), style);
        painter.DrawText(text, at, size, color, style);
    }
}
