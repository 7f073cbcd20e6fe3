namespace Blackout.Engine.Raylib;

/// <summary>
/// A texture's mipmap levels made on the CPU, laid out as Raylib uploads them: level 0 (the pixels),
/// then each level halved (a side never below 1), RGBA8, one after the other. Averaging 2x2 blocks here is
/// far cheaper than asking the GL driver to generate them, which on a software renderer dominated the
/// first frame of a match.
/// </summary>
internal static class MipChain
{
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, out int levels)
    {
        var sizes = new List<(int W, int H)> { (width, height) };
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            sizes.Add((w, h));
        }
        levels = sizes.Count;
        var chain = new byte[sizes.Sum(s => s.W * s.H * 4)];
        pixels[..(width * height * 4)].CopyTo(chain);
        var source = 0;
        for (var i = 1; i < sizes.Count; i++)
        {
            var ((w, h), (nw, nh)) = (sizes[i - 1], sizes[i]);
            var target = source + w * h * 4;
            Halve(chain.AsSpan(source, w * h * 4), w, h, chain.AsSpan(target, nw * nh * 4), nw, nh);
            source = target;
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int nw, int nh)
    {
        for (var y = 0; y < nh; y++)
        {
            // A side of 1 has no second row or column: the block repeats its first.
            int y0 = Math.Min(y * 2, h - 1), y1 = Math.Min(y * 2 + 1, h - 1);
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                for (var c = 0; c < 4; c++)
                {
                    var sum = from[(y0 * w + x0) * 4 + c] + from[(y0 * w + x1) * 4 + c] + from[(y1 * w + x0) * 4 + c] + from[(y1 * w + x1) * 4 + c];
                    to[(y * nw + x) * 4 + c] = (byte)((sum + 2) / 4);
                }
            }
        }
    }
}
