/*
 * Paints the demo's captions, a key hint and, while a preview object is set and alive, a corner
 * card with the turning model and a looping progress ring; Escape quits the engine. Enabling the
 * behaviour registers it as an overlay and disabling removes it. Paint works everything out afresh
 * from the screen size and the clock, so no layout is kept between calls. The ring image is built
 * once and shared through a static field.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Input;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Rendering;

namespace Blackout.Demo;

/// <summary>The demo's captions, painted over the world; Escape quits.</summary>
internal sealed class DemoOverlay : Behaviour, IOverlay
{
    private const string English = "Blackout — find the generators";
    private const string Russian = "Блэкаут — найдите генераторы";
    private const string Hint = "F11 / Alt+Enter: fullscreen    Esc: quit";

    private static readonly Sprite Ring = MakeRing(64);

    public int Order => 100;

    /// <summary>Object shown turning on the card in the corner.</summary>
    public GameObject? Preview { get; set; }

    public void Paint(IPainter2D painter, Vector2 screenSize)
    {
        var measure = Graphics.Current.TextMeasurer;
        // Sizes below are meant for a screen 720 high and grow with it: 1080 gives 1.5 and a title
        // size of 57, while anything under 432 stays at 0.6.
        var scale = Math.Clamp(screenSize.Y / 720f, 0.6f, 2.5f);
        var big = 38f * scale;
        var small = 28f * scale;
        var x = 40f * scale;
        var y = 36f * scale;

        // Each caption is measured in the size and style it is drawn in, since the wider one sets
        // the width of the backing panel.
        var width = Math.Max(measure.Measure(English, big, FontStyle.Bold).X, measure.Measure(Russian, small, FontStyle.Normal).X);
        painter.FillRect(new RectF(x - 18 * scale, y - 14 * scale, width + 36 * scale, big + small + 40 * scale), new Color(0, 0, 0, 0.45f));
        painter.FillRect(new RectF(x - 18 * scale, y - 14 * scale, 4 * scale, big + small + 40 * scale), new Color(0.95f, 0.55f, 0.2f, 0.9f));
        Shadowed(painter, English, new Vector2(x, y), big, new Color(0.96f, 0.93f, 0.86f), FontStyle.Bold, scale);
        Shadowed(painter, Russian, new Vector2(x, y + big + 8 * scale), small, new Color(0.85f, 0.82f, 0.75f), FontStyle.Normal, scale);

        // A destroyed object can still be referenced here, hence the second test.
        if (Preview is { } model && model.IsAlive())
        {
            var card = new RectF(24 * scale, screenSize.Y - 200 * scale, 150 * scale, 176 * scale);
            painter.FillRect(card, new Color(0.05f, 0.055f, 0.07f, 0.8f));
            painter.DrawRectOutline(card, new Color(0.95f, 0.55f, 0.2f, 0.6f), 2 * scale);
            painter.PushClip(card);
            // The preview ends 148 of 176 units down the card (6 + 142), just where the ring's row
            // begins.
            painter.DrawModelPreview(model, new RectF(card.X, card.Y + 6 * scale, card.Width, card.Height - 34 * scale), (float)Time.TotalTime * 40f);
            painter.PopClip();
            // Climbs from 0 to 1 every 8 seconds: at 10 seconds it is 0.25, a quarter ring and
            // "25%".
            var progress = (float)(Time.TotalTime / 8 % 1);
            var ring = new RectF(card.X + 10 * scale, card.Bottom - 28 * scale, 20 * scale, 20 * scale);
            painter.DrawSprite(Ring, ring, new Color(1, 1, 1, 0.15f), ImageFill.Full);
            painter.DrawSprite(Ring, ring, new Color(0.95f, 0.6f, 0.25f), new ImageFill(ImageFillMethod.Radial360, progress));
            painter.DrawText($"{progress * 100:0}%", new Vector2(ring.Right + 8 * scale, ring.Y + 1 * scale), 16 * scale, new Color(0.85f, 0.82f, 0.75f), FontStyle.Normal);
        }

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

    private static Sprite MakeRing(int size)
    {
        var t = new Texture(size, size, "ring") { Repeat = false };
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // For size 64 the centre is 31.5 and the ring lies between radii 19.53 and 31.5.
            // Opacity is the distance to the nearer edge, clamped, so both rims fade over one
            // pixel: d = 25 gives 1, d = 31 gives 0.5, d = 10 gives 0.
            var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            var a = Math.Clamp(MathF.Min(c - d, d - c * 0.62f), 0f, 1f);
            t.SetPixel(x, y, new Color(1, 1, 1, a));
        }
        t.MarkChanged();
        return new Sprite(t);
    }

    private static void Shadowed(IPainter2D painter, string text, Vector2 at, float size, Color color, FontStyle style, float scale)
    {
        // The shadow goes first so that the text covers it.
        painter.DrawText(text, at + new Vector2(2, 2) * scale, size, new Color(0, 0, 0, 0.8f), style);
        painter.DrawText(text, at, size, color, style);
    }
}
