using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.Memes;

namespace Blackout.Game.Content.Match;

/// <summary>The posters' pictures: a face on aged paper under a caption bar, one per emoji face.</summary>
internal static class PosterBuilder
{
    private const int Width = 96;
    private const int Height = 128;

    private static readonly Lazy<List<Texture>> Pictures = new(Build);

    /// <summary>Makes <paramref name="poster"/> show a random picture of the set.</summary>
    public static void Dress(GameObject poster) => poster.AddComponent<Meme>(m => m.MemeTexture = Pictures.Value);

    /// <summary>Draws the pictures now (they are drawn once per process).</summary>
    public static void Warm() => _ = Pictures.Value;

    private static List<Texture> Build()
    {
        var paper = Maps.MapSceneBuilder.PosterPaper();
        var ink = new Color(0.12f, 0.08f, 0.06f);
        var pictures = new List<Texture>();
        foreach (var face in Enum.GetValues<EmojiFace>())
        {
            var emoji = Sprites.Emoji(face, 72).Texture;
            var texture = new Texture(Width, Height, $"poster-{face}");
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                {
                    var shade = paper.GetPixel(x % paper.Width, y % paper.Height).R;
                    var c = new Color(0.78f + 0.15f * shade, 0.72f + 0.14f * shade, 0.58f + 0.1f * shade);
                    // Caption bars above and below the face.
                    if ((y is >= 10 and < 18 && x is >= 14 and < 82) || (y is >= 108 and < 114 && x is >= 22 and < 74)) c = ink;
                    var ex = x - (Width - emoji.Width) / 2;
                    var ey = y - 28;
                    if (ex >= 0 && ey >= 0 && ex < emoji.Width && ey < emoji.Height)
                    {
                        var e = emoji.GetPixel(ex, ey);
                        c = Color.Lerp(c, e.WithAlpha(1f), e.A);
                    }
                    texture.SetPixel(x, y, c);
                }
            pictures.Add(texture);
        }
        return pictures;
    }
}
