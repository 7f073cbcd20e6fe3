using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.UI;

namespace Blackout.Game.Content.Menu;

/// <summary>
/// Colours, sprites and sounds the shop and the daily rewards share: dark panels with a soft vertical
/// shade, and button faces that stay light so the tint the code sets (plain green or red) reads as a
/// shaded button rather than a flat one.
/// </summary>
internal static class MenuLook
{
    public const float Radius = 14;

    public static readonly Color Ink = Color.FromHex("ECEFF3");
    public static readonly Color Muted = Color.FromHex("9AA3AE");
    public static readonly Color Gold = Color.FromHex("FFD24A");
    public static readonly Color Shade = new(0.02f, 0.02f, 0.03f, 0.78f);
    public static readonly Color Control = Color.FromHex("2E3440");
    public static readonly Color Accent = Color.FromHex("B3261E");
    public static readonly Color Calm = Color.FromHex("3C4A5E");

    private static readonly Lazy<Sprite> PanelSprite = new(() => Shaded(Sprites.RoundedRect(64, 64, Radius), Color.FromHex("222833"), Color.FromHex("12151B"), "menu-panel"));
    private static readonly Lazy<Sprite> CardSprite = new(() => Shaded(Sprites.RoundedRect(64, 64, Radius), Color.FromHex("2A303B"), Color.FromHex("171B22"), "menu-card"));
    private static readonly Lazy<Sprite> ButtonSprite = new(() => Shaded(Sprites.RoundedRect(64, 64, 10), new Color(0.78f, 0.78f, 0.78f), new Color(0.46f, 0.46f, 0.46f), "menu-button"));
    private static readonly Lazy<Sprite> RoundedSprite = new(() => Sprites.RoundedRect(64, 64, Radius));
    private static readonly Lazy<Sprite> StageSprite = new(() => Shaded(Sprites.RoundedRect(64, 64, 10), Color.FromHex("3A4252"), Color.FromHex("1A1E26"), "menu-stage"));

    public static Sprite Panel => PanelSprite.Value;

    public static Sprite Card => CardSprite.Value;

    public static Sprite ButtonFace => ButtonSprite.Value;

    public static Sprite Rounded => RoundedSprite.Value;

    /// <summary>The backdrop behind a turning model.</summary>
    public static Sprite Stage => StageSprite.Value;

    /// <summary>
    /// True while a panel is up: panels hide by scaling down to nothing, so one past half way in its grow
    /// counts as open and one past half way in its shrink as closed.
    /// </summary>
    public static bool IsShown(Component panel) => panel.Transform.LocalScale.X > 0.5f;

    /// <summary>The source's shape (its alpha) filled with a top-to-bottom blend.</summary>
    public static Sprite Shaded(Sprite shape, Color top, Color bottom, string name)
    {
        var source = shape.Texture;
        var texture = new Texture(source.Width, source.Height, name);
        for (var y = 0; y < source.Height; y++)
        {
            var colour = Color.Lerp(top, bottom, source.Height <= 1 ? 0 : y / (source.Height - 1f));
            for (var x = 0; x < source.Width; x++)
                texture.SetPixel(x, y, colour.WithAlpha(colour.A * source.GetPixel(x, y).A));
        }
        texture.MarkChanged();
        return new Sprite(texture, null, name);
    }

    /// <summary>A picture laid over another at a rectangle of its pixels (source-over blending).</summary>
    public static Sprite Compose(Sprite under, Sprite over, RectF at, string name)
    {
        var texture = new Texture(under.Texture.Width, under.Texture.Height, name);
        for (var y = 0; y < texture.Height; y++)
            for (var x = 0; x < texture.Width; x++)
                texture.SetPixel(x, y, under.Texture.GetPixel(x, y));
        for (var y = 0; y < (int)at.Height; y++)
        {
            for (var x = 0; x < (int)at.Width; x++)
            {
                int tx = (int)at.X + x, ty = (int)at.Y + y;
                if (tx < 0 || ty < 0 || tx >= texture.Width || ty >= texture.Height) continue;
                var src = over.Texture.GetPixel(x * over.Texture.Width / (int)at.Width, y * over.Texture.Height / (int)at.Height);
                var dst = texture.GetPixel(tx, ty);
                var a = src.A + dst.A * (1 - src.A);
                var c = a <= 0 ? dst : new Color(
                    (src.R * src.A + dst.R * dst.A * (1 - src.A)) / a,
                    (src.G * src.A + dst.G * dst.A * (1 - src.A)) / a,
                    (src.B * src.A + dst.B * dst.A * (1 - src.A)) / a,
                    a);
                texture.SetPixel(tx, ty, c);
            }
        }
        texture.MarkChanged();
        return new Sprite(texture, null, name);
    }

    /// <summary>A figure's head and shoulders, the icon of a skin reward.</summary>
    public static Sprite Figure(int size, Color colour)
    {
        var s = (float)size;
        var texture = new Texture(size, size, "menu-figure");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) / s;
                var head = 0.17f - Vector2.Distance(p, new Vector2(0.5f, 0.3f));
                // The shoulders: the top half of an ellipse standing on the bottom edge.
                var d = (p - new Vector2(0.5f, 0.98f)) / new Vector2(0.38f, 0.42f);
                var body = p.Y < 0.98f ? 1 - d.Length() : -1;
                var coverage = Math.Clamp(Math.Max(head, body * 0.2f) * s, 0, 1);
                texture.SetPixel(x, y, colour.WithAlpha(coverage));
            }
        }
        texture.MarkChanged();
        return new Sprite(texture, null, "menu-figure");
    }

    /// <summary>A bright two-note chime, the buy sound.</summary>
    public static AudioClip Chime() => Tones("buy", (0.0f, 988f), (0.09f, 1319f));

    /// <summary>A low double buzz, the refusal sound.</summary>
    public static AudioClip Buzz() => Tones("error", (0.0f, 140f), (0.14f, 120f));

    private static AudioClip Tones(string name, params (float Start, float Hz)[] notes)
    {
        const int rate = 22050;
        var samples = new float[(int)(rate * 0.45f)];
        foreach (var (start, hz) in notes)
        {
            for (var i = (int)(start * rate); i < samples.Length; i++)
            {
                var t = i / (float)rate - start;
                samples[i] += 0.35f * MathF.Sin(MathF.Tau * hz * t) * MathF.Exp(-t * 9f) * MathF.Min(1, t * 400);
            }
        }
        return new AudioClip(samples, rate, name);
    }

    /// <summary>A shaded button with a bold, outlined caption; the face's tint gives its colour.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color colour, float fontSize = 24)
    {
        var rect = Ui.Create(name, parent, anchor, position, size);
        rect.AddImage(colour, ButtonFace, 10);
        var label = Ui.CreateStretched("Caption", rect.Transform, inset: 6).AddLabel(caption, fontSize, TextAlignment.Center, Color.White);
        label.Wrap = false;
        label.Style = FontStyle.Bold;
        label.GameObject.AddComponent<Outline>(o => { o.EffectColor = new Color(0, 0, 0, 0.6f); o.Thickness = 1.5f; });
        var button = rect.GameObject.AddComponent<Button>();
        button.Colors = Tints;
        return button;
    }

    /// <summary>Button tints: a little dim at rest, so hovering visibly lights a button up and pressing darkens it.</summary>
    public static readonly ColorBlock Tints = new(new Color(0.84f, 0.84f, 0.84f), Color.White, new Color(0.58f, 0.58f, 0.58f), new Color(0.5f, 0.5f, 0.5f, 0.5f));

    private static readonly Lazy<AudioClip> ClickClip = new(() => Tones("click", (0.0f, 1760f)));

    /// <summary>A short soft tick, the menu's click; one clip for every button.</summary>
    public static AudioClip Click => ClickClip.Value;

    /// <summary>Gives a button's object the menu's click, once.</summary>
    public static void AddClick(GameObject button)
    {
        if (button.GetComponent<OnButtonClick>() is not null) return;
        button.AddComponent<AudioSource>(a => a.Volume = 0.5f);
        button.AddComponent<OnButtonClick>(c => c.ClickSound = Click);
    }

    /// <summary>
    /// The menu's backdrop: a night sky over a dark horizon, a faint red glow low on the left (a
    /// flare or a fire) and a vignette, so the buttons sit on something calmer than flat black.
    /// </summary>
    public static Sprite Backdrop()
    {
        const int w = 640, h = 360;
        // Drawn once per process: the menu is built again on every return and every language change.
        var texture = Texture.Generate("menu-backdrop", w, h, "menu-backdrop", static t =>
        {
            var sky = Color.FromHex("0B0E16");
            var ground = Color.FromHex("050507");
            var glow = Color.FromHex("7A1712");
            var moon = Color.FromHex("9FB2CC");
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var u = x / (float)w;
                    var v = y / (float)h;
                    // A ragged tree line at about two thirds down.
                    var horizon = 0.68f + 0.035f * MathF.Sin(u * 23f) + 0.02f * MathF.Sin(u * 57f + 1.3f);
                    var c = v < horizon ? Color.Lerp(sky, Color.FromHex("141A26"), v / horizon) : ground;
                    var g = MathF.Max(0, 1 - Vector2.Distance(new Vector2(u * 1.78f, v), new Vector2(0.35f, 0.78f)) / 0.75f);
                    c = Color.Lerp(c, glow, g * g * 0.55f);
                    var m = MathF.Max(0, 1 - Vector2.Distance(new Vector2(u * 1.78f, v), new Vector2(1.45f, 0.2f)) / 0.5f);
                    c = Color.Lerp(c, moon, m * m * m * 0.22f);
                    var edge = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) / 0.72f;
                    var shade = 1 - 0.65f * MathF.Min(1, edge * edge);
                    var grain = 1 + (Hash(x, y) - 0.5f) * 0.06f;
                    t.SetPixel(x, y, new Color(c.R * shade * grain, c.G * shade * grain, c.B * shade * grain, 1));
                }
            }
        });
        return new Sprite(texture, null, "menu-backdrop");
    }

    // Film grain that is the same on every run.
    private static float Hash(int x, int y)
    {
        var n = unchecked((uint)(x * 73856093) ^ (uint)(y * 19349663)) * 2654435761u;
        return ((n >> 8) & 255) / 255f;
    }

    public static Label Text(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color colour, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Ui.Create(name, parent, anchor, position, size).AddLabel(text, fontSize, alignment, colour);
        label.Wrap = false;
        return label;
    }
}
