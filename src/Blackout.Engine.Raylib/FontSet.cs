using System.Numerics;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Rendering;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Blackout.Engine.Raylib;

/// <summary>
/// The game's TTF faces with the glyphs of every language it speaks (ASCII, Latin-1, Latin
/// Extended-A, Cyrillic and some symbols), rasterised at a few sizes on first use. Text is drawn
/// from the smallest atlas at least as large as asked, scaled down with trilinear filtering.
/// </summary>
internal sealed class FontSet : ITextMeasurer, IDisposable
{
    private static readonly int[] AtlasSizes = [18, 32, 56, 96];
    private static readonly int[] Symbols =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x20AC, 0x20BD, 0x20BA,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x2716, 0x25B6, 0x25C0, 0x25A0, 0x25CF, 0x2665, 0x221E, 0x00D7,
    ];

    private readonly string _folder;
    private readonly int[] _codepoints;
    private readonly Dictionary<(FontStyle Style, int Size), Rl.Font> _fonts = [];

    public FontSet(string folder)
    {
        _folder = folder;
        var cps = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) cps.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) cps.Add(c);
        for (var c = 0x400; c <= 0x4FF; c++) cps.Add(c);
        cps.AddRange(Symbols);
        _codepoints = [.. cps.Distinct()];
    }

    /// <inheritdoc />
    public Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        return MeasureTextEx(For(style, fontSize), text, fontSize, Spacing(fontSize));
    }

    public void Draw(string text, Vector2 position, float fontSize, Color color, FontStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        DrawTextEx(For(style, fontSize), text, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), fontSize, Spacing(fontSize), color.ToRaylib());
    }

    /// <summary>
    /// Draws like <see cref="Draw"/>, with every glyph quad at the eye-space <paramref name="z"/> of the 2D
    /// projection, so the depth test can hide it (Raylib's own text calls choose their z themselves).
    /// </summary>
    public unsafe void DrawAt(string text, Vector2 position, float fontSize, Color color, FontStyle style, float z)
    {
        if (string.IsNullOrEmpty(text)) return;
        var font = For(style, fontSize);
        var scale = fontSize / font.BaseSize;
        var spacing = Spacing(fontSize);
        var padding = (float)font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        var origin = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        var x = 0f;
        var (r, g, b, a) = color.ToBytes();
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        Rl.Rlgl.SetTexture(font.Texture.Id);
        Rl.Rlgl.Color4ub(r, g, b, a);
        foreach (var rune in text.EnumerateRunes())
        {
            var index = GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (rune.Value is not (' ' or '\t'))
            {
                var src = new RectF(rec.X - padding, rec.Y - padding, rec.Width + 2 * padding, rec.Height + 2 * padding);
                var dst = new RectF(
                    origin.X + x + (glyph.OffsetX - padding) * scale, origin.Y + (glyph.OffsetY - padding) * scale,
                    src.Width * scale, src.Height * scale);
                RlglQuad.Flat(dst, src.X / tw, src.Y / th, (src.X + src.Width) / tw, (src.Y + src.Height) / th, z);
            }
            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) UnloadFont(f);
        _fonts.Clear();
    }

    private static float Spacing(float fontSize) => fontSize / 40f;

    private Rl.Font For(FontStyle style, float fontSize)
    {
        // Bold italic has no face of its own here; bold reads better than italic.
        var face = (style & FontStyle.Bold) != 0 ? FontStyle.Bold : style & FontStyle.Italic;
        var size = AtlasSizes[^1];
        foreach (var s in AtlasSizes)
            if (s >= fontSize) { size = s; break; }
        if (_fonts.TryGetValue((face, size), out var font)) return font;

        var file = face switch
        {
            FontStyle.Bold => "DejaVuSans-Bold.ttf",
            FontStyle.Italic => "DejaVuSans-Oblique.ttf",
            _ => "DejaVuSans.ttf",
        };
        var path = Path.Combine(_folder, file);
        if (File.Exists(path))
        {
            // A few tall glyphs (combining marks) overflow the nominal size; Raylib warns about each one.
            SetTraceLogLevel(Rl.TraceLogLevel.Error);
            font = LoadFontEx(path, size, _codepoints, _codepoints.Length);
            SetTraceLogLevel(Rl.TraceLogLevel.Warning);
            GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, Rl.TextureFilter.Trilinear);
        }
        else
        {
            Debug.LogWarning($"Font '{path}' is missing; text falls back to Raylib's built-in font (ASCII only).");
            font = GetFontDefault();
        }
        _fonts[(face, size)] = font;
        return font;
    }
}
