using Blackout.Engine.Rendering;

// Not Blackout.Game.Sprites: that namespace would hide the engine's Sprites class from all game code.
namespace Blackout.Game.PromoSprites.Meadow;

/// <summary>Promotional pictures of the maker's game Meadow for the menu carousel, drawn at run time.</summary>
public static class MeadowPromos
{
    private const int Width = 320;
    private const int Height = 180;

    /// <summary>Three pictures: dawn, noon and dusk over the meadow.</summary>
    public static Sprite[] Create() =>
    [
        Picture("meadow-dawn", new Color(0.98f, 0.72f, 0.55f, 1f), new Color(0.55f, 0.75f, 0.35f, 1f), sunX: 0.25f, sunY: 0.55f),
        Picture("meadow-noon", new Color(0.45f, 0.7f, 0.98f, 1f), new Color(0.35f, 0.7f, 0.25f, 1f), sunX: 0.5f, sunY: 0.2f),
        Picture("meadow-dusk", new Color(0.35f, 0.25f, 0.55f, 1f), new Color(0.2f, 0.4f, 0.2f, 1f), sunX: 0.78f, sunY: 0.58f),
    ];

    private static Sprite Picture(string name, Color sky, Color grass, float sunX, float sunY)
    {
        var texture = new Texture(Width, Height, name) { Repeat = false };
        var sun = new Color(1f, 0.95f, 0.7f, 1f);
        for (var y = 0; y < Height; y++)
        {
            var v = y / (float)Height;
            for (var x = 0; x < Width; x++)
            {
                var u = x / (float)Width;
                // A rolling hill line; above it sky fading to white at the horizon, with the sun.
                var hill = 0.62f + 0.06f * MathF.Sin(u * 6.3f) + 0.03f * MathF.Sin(u * 17f);
                Color c;
                if (v > hill)
                {
                    c = Mix(grass, new Color(0.1f, 0.25f, 0.1f, 1f), (v - hill) / (1f - hill));
                }
                else
                {
                    c = Mix(sky, Color.White, v / hill * 0.5f);
                    var dx = (u - sunX) * Width / Height;
                    var dy = v - sunY;
                    if (dx * dx + dy * dy < 0.006f) c = sun;
                }
                texture.SetPixel(x, y, c);
            }
        }
        texture.MarkChanged();
        return new Sprite(texture, name: name);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
