using System.Globalization;
using System.Numerics;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>
/// Pictures generated in code: white shapes to tint (rounded panels, circles, rings, gradients) and
/// coloured icons (the coin, emoji faces, blood splatters). Edges are anti-aliased. Each call returns a
/// new texture, its pixels drawn once per shape in the process and copied after that.
/// </summary>
public static class Sprites
{
    private static readonly Lazy<Sprite> WhiteSprite = new(() => Solid(4, 4, Color.White, "white"));

    /// <summary>A small white square, stretched for plain filled shapes.</summary>
    public static Sprite White => WhiteSprite.Value;

    /// <summary>A uniform colour.</summary>
    public static Sprite Solid(int width, int height, Color color, string name = "solid")
        => Build($"solid-{Key(color)}", width, height, name, (_, _) => color);

    /// <summary>A white rectangle with rounded corners; draw it with <see cref="Image.SliceBorder"/> = the radius to keep the corners at any size.</summary>
    public static Sprite RoundedRect(int width, int height, float radius, string name = "rounded")
        => Build($"rounded-{Key(radius)}", width, height, name, (x, y) => Color.White.WithAlpha(Coverage(-RoundedRectDistance(x, y, width, height, radius))));

    /// <summary>A white disc filling the square.</summary>
    public static Sprite Circle(int diameter, string name = "circle")
    {
        var r = diameter / 2f;
        return Build("circle", diameter, diameter, name, (x, y) => Color.White.WithAlpha(Coverage(r - Vector2.Distance(new(x, y), new(r, r)))));
    }

    /// <summary>A white ring of the given thickness.</summary>
    public static Sprite Ring(int diameter, float thickness, string name = "ring")
    {
        var r = diameter / 2f;
        return Build($"ring-{Key(thickness)}", diameter, diameter, name, (x, y) =>
        {
            var d = Vector2.Distance(new(x, y), new(r, r));
            return Color.White.WithAlpha(Math.Min(Coverage(r - d), Coverage(d - (r - thickness))));
        });
    }

    /// <summary>A top-to-bottom blend between two colours.</summary>
    public static Sprite VerticalGradient(int width, int height, Color top, Color bottom, string name = "gradient")
        => Build($"gradient-{Key(top)}-{Key(bottom)}", width, height, name, (_, y) => Color.Lerp(top, bottom, height <= 1 ? 0 : y / (height - 1f)));

    /// <summary>A gold coin with a rim and a raised centre, the currency icon.</summary>
    public static Sprite Coin(int size = 64, string name = "coin")
    {
        var r = size / 2f;
        var rim = Color.FromHex("B8860B");
        var face = Color.FromHex("FFD24A");
        var shine = Color.FromHex("FFF1A8");
        return Build("coin", size, size, name, (x, y) =>
        {
            var d = Vector2.Distance(new(x, y), new(r, r));
            var c = d > r * 0.78f ? rim : face;
            // A small highlight at the upper left and an inner mark give it depth.
            if (Vector2.Distance(new(x, y), new(r * 0.7f, r * 0.65f)) < r * 0.18f) c = shine;
            else if (Math.Abs(d - r * 0.5f) < r * 0.06f) c = rim;
            return c.WithAlpha(Coverage(r - d));
        });
    }

    /// <summary>A dark red splatter with droplets over a transparent square, the damage overlay; <paramref name="seed"/> varies it.</summary>
    public static Sprite BloodSplatter(int size = 256, int seed = 1, string name = "blood")
    {
        var rng = (uint)(seed * 2654435761u) | 1u;
        float Next()
        {
            rng ^= rng << 13;
            rng ^= rng >> 17;
            rng ^= rng << 5;
            return (rng & 0xFFFFFF) / (float)0x1000000;
        }
        var blobs = new List<(Vector2 Center, float Radius)>();
        var c = new Vector2(size / 2f);
        blobs.Add((c, size * 0.22f));
        for (var i = 0; i < 14; i++)
        {
            var angle = Next() * MathF.Tau;
            var dist = size * (0.12f + Next() * 0.3f);
            blobs.Add((c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * dist, size * (0.02f + Next() * 0.07f)));
        }
        var dark = Color.FromHex("5A0000");
        var red = Color.FromHex("9E0A0A");
        return Build($"blood-{seed}", size, size, name, (x, y) =>
        {
            var p = new Vector2(x, y);
            var best = float.MinValue;
            foreach (var (center, radius) in blobs) best = Math.Max(best, radius - Vector2.Distance(p, center));
            var shade = Color.Lerp(red, dark, Vector2.Distance(p, c) / (size * 0.5f));
            return shade.WithAlpha(0.9f * Coverage(best));
        });
    }

    /// <summary>A round yellow face.</summary>
    public static Sprite Emoji(EmojiFace face, int size = 64)
    {
        var r = size / 2f;
        var yellow = Color.FromHex("FFCC33");
        var ink = Color.FromHex("5B3A12");
        return Build($"emoji-{face}", size, size, $"emoji-{face}", (x, y) =>
        {
            var p = new Vector2(x, y) / size;
            var alpha = Coverage(r - Vector2.Distance(new(x, y), new(r, r)));
            return (Feature(face, p, size) ? ink : yellow).WithAlpha(alpha);
        });
    }

    private static bool Feature(EmojiFace face, Vector2 p, int size)
    {
        var line = 2.2f / size + 0.02f;
        var leftEye = new Vector2(0.35f, 0.38f);
        var rightEye = new Vector2(0.65f, 0.38f);
        var mouth = new Vector2(0.5f, 0.62f);
        switch (face)
        {
            case EmojiFace.Happy:
                return Eye(p, leftEye, 0.06f) || Eye(p, rightEye, 0.06f) || Arc(p, new(0.5f, 0.5f), 0.22f, line, lower: true);
            case EmojiFace.Sad:
                return Eye(p, leftEye, 0.06f) || Eye(p, rightEye, 0.06f) || Arc(p, new(0.5f, 0.82f), 0.2f, line, lower: false);
            case EmojiFace.Angry:
                return Eye(p, leftEye + new Vector2(0, 0.04f), 0.05f) || Eye(p, rightEye + new Vector2(0, 0.04f), 0.05f)
                    || Segment(p, new(0.22f, 0.26f), new(0.44f, 0.34f), line) || Segment(p, new(0.78f, 0.26f), new(0.56f, 0.34f), line)
                    || Segment(p, new(0.34f, 0.7f), new(0.66f, 0.7f), line);
            case EmojiFace.Scared:
                return Ring(p, leftEye, 0.09f, line) || Ring(p, rightEye, 0.09f, line) || Eye(p, mouth + new Vector2(0, 0.05f), 0.1f);
            default:
                return Arc(p, leftEye + new Vector2(0, 0.04f), 0.08f, line, lower: false) || Arc(p, rightEye + new Vector2(0, 0.04f), 0.08f, line, lower: false)
                    || (Vector2.Distance(p, new(0.5f, 0.55f)) < 0.25f && p.Y > 0.58f);
        }
    }

    private static bool Eye(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) < r;

    private static bool Ring(Vector2 p, Vector2 c, float r, float w) => Math.Abs(Vector2.Distance(p, c) - r) < w / 2;

    private static bool Arc(Vector2 p, Vector2 c, float r, float w, bool lower) => Ring(p, c, r, w) && (lower ? p.Y > c.Y + r * 0.3f : p.Y < c.Y - r * 0.3f);

    private static bool Segment(Vector2 p, Vector2 a, Vector2 b, float w)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t) < w / 2;
    }

    private static float RoundedRectDistance(float x, float y, float w, float h, float radius)
    {
        radius = Math.Min(radius, Math.Min(w, h) / 2);
        var q = new Vector2(Math.Abs(x - w / 2) - (w / 2 - radius), Math.Abs(y - h / 2) - (h / 2 - radius));
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - radius;
    }

    // Signed distance inside the shape (positive) to alpha over about one pixel.
    private static float Coverage(float inside) => Math.Clamp(inside + 0.5f, 0f, 1f);

    // The key names every argument but the size (which the texture's key adds) and the name.
    private static Sprite Build(string key, int width, int height, string name, Func<float, float, Color> pixel)
    {
        var texture = Texture.Generate("sprite-" + key, width, height, name, t =>
        {
            // Every pixel function is pure and each row its own, so large sprites are drawn by rows in parallel
            // (the blood splatters alone took a tenth of a match's first frame).
            void Row(int y)
            {
                for (var x = 0; x < width; x++)
                    t.SetPixel(x, y, pixel(x + 0.5f, y + 0.5f));
            }
            if (width * height < 128 * 128)
                for (var y = 0; y < height; y++) Row(y);
            else
                Parallel.For(0, height, Row);
        });
        texture.Repeat = false;
        return new Sprite(texture, name: name);
    }

    private static string Key(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Key(Color c) => $"{Key(c.R)},{Key(c.G)},{Key(c.B)},{Key(c.A)}";
}
