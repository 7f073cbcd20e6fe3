/*
 * Computes surface patterns pixel by pixel from layered noise. A public method passes a drawing
 * callback to Generate, which hands it to Texture.Generate; the callback runs only when no pixels
 * are cached for that name and size. Apart from the soft dot, which depends only on distance from
 * its centre, the patterns rest on a chain: Fbm sums octaves of ValueNoise, which blends lattice
 * values from Hash. No state is kept here, and the seed is the only source of variation.
 */
namespace Blackout.Engine.Rendering;

/// <summary>
/// Textures made in code, so the world has surfaces without image files. Each is seamless (it
/// tiles) and the same for the same size and seed: drawn once per process, then copied into each
/// new texture a call returns.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>Grey fractal noise in [0, 1].</summary>
    public static Texture Noise(int size = 128, int seed = 1)
    {
        return Generate($"noise-{seed}", size, t =>
        {
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var v = Fbm(x, y, size, 8, 4, seed);
                t.SetPixel(x, y, new Color(v, v, v));
            }
        });
    }

    /// <summary>Irregular grey stone blocks with dark mortar.</summary>
    public static Texture Stone(int size = 256, int seed = 1)
    {
        return Generate($"stone-{seed}", size, t =>
        {
            const int rows = 4;
            // Needs a size of at least 4; a smaller one makes this zero and the row division below
            // throws.
            var rowH = size / rows;
            for (var y = 0; y < size; y++)
            {
                var row = y / rowH;
                // Hash lies in [0, 1], so a row gets 2 or 3 blocks, and 4 only when Hash is
                // exactly 1.
                var blocksInRow = 2 + (int)(Hash(row, 7, seed) * 2);
                var blockW = size / blocksInRow;
                var shift = (int)(Hash(row, 3, seed) * blockW);
                for (var x = 0; x < size; x++)
                {
                    // Wrapping the shifted column carries a block cut by the right edge on at the
                    // left, so the texture still tiles.
                    var sx = (x + shift) % size;
                    var col = sx / blockW;
                    var lx = sx % blockW;
                    var ly = y % rowH;
                    // Pixels to the nearest side of the block, 0 on its border.
                    var edge = Math.Min(Math.Min(lx, blockW - 1 - lx), Math.Min(ly, rowH - 1 - ly));
                    var grain = Fbm(x, y, size, 16, 4, seed);
                    var blockTone = 0.75f + 0.35f * Hash(row * 31 + col, 11, seed);
                    // 0 is pure joint and 1 pure stone. Grain moves the threshold, which makes the
                    // joint ragged: at grain 0.5 the blend is edge / 3, so stone is full from 3
                    // pixels inwards.
                    var mortar = Math.Clamp((edge - 1.5f + grain * 3f) / 3f, 0f, 1f);
                    var v = (0.32f + 0.3f * grain) * blockTone;
                    v = MathUtil.Lerp(0.08f + 0.05f * grain, v, mortar);
                    t.SetPixel(x, y, new Color(v * 0.98f, v * 0.96f, v * 0.92f));
                }
            }
        });
    }

    /// <summary>Square dirty tiles with grout.</summary>
    public static Texture Tiles(int size = 256, int seed = 1)
    {
        return Generate($"tiles-{seed}", size, t =>
        {
            const int count = 4;
            var tile = size / count;
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                int tx = x / tile, ty = y / tile, lx = x % tile, ly = y % tile;
                var edge = Math.Min(Math.Min(lx, tile - 1 - lx), Math.Min(ly, tile - 1 - ly));
                var dirt = Fbm(x, y, size, 8, 5, seed + 17);
                // Squaring keeps light dirt faint: 0.5 darkens by about 0.06, 1 by 0.25.
                var tone = 0.55f + 0.12f * Hash(tx * 13 + ty, 5, seed) - 0.25f * dirt * dirt;
                // Two pixels on each side of a tile give a four-pixel line between neighbours.
                var v = edge < 2 ? 0.12f + 0.05f * dirt : tone;
                t.SetPixel(x, y, new Color(v * 0.92f, v * 0.95f, v));
            }
        });
    }

    /// <summary>Rusted, stained metal.</summary>
    public static Texture Rust(int size = 128, int seed = 1)
    {
        return Generate($"rust-{seed}", size, t =>
        {
            var metal = new Color(0.36f, 0.36f, 0.35f);
            var rust = new Color(0.42f, 0.19f, 0.07f);
            var dark = new Color(0.16f, 0.08f, 0.04f);
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var n = Fbm(x, y, size, 4, 5, seed);
                var fine = Fbm(x, y, size, 32, 2, seed + 5);
                // Bare metal up to n = 0.35, full rust from about 0.68.
                var amount = Math.Clamp((n - 0.35f) * 3f, 0f, 1f);
                var c = Color.Lerp(metal, rust, amount);
                // Multiplying by amount keeps dark stains off bare metal.
                c = Color.Lerp(c, dark, Math.Clamp((fine - 0.6f) * 2.5f, 0f, 1f) * amount);
                var shade = 0.85f + 0.3f * fine;
                t.SetPixel(x, y, new Color(c.R * shade, c.G * shade, c.B * shade));
            }
        });
    }

    /// <summary>A white disc fading to transparent at its edge (the default particle).</summary>
    public static Texture SoftDot(int size = 32)
    {
        var dot = Generate("soft-dot", size, t =>
        {
            var c = (size - 1) / 2f;
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Reaches 1 at the middle of each side and exceeds it in the corners, where the
                // clamp gives alpha 0.
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var a = Math.Clamp(1 - d, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        });
        // Set on each returned copy, because the cache holds only pixels.
        dot.Repeat = false;
        return dot;
    }

    // The name names the pattern and its seed, all the pixels depend on besides the size.
    private static Texture Generate(string name, int size, Action<Texture> draw)
        => Texture.Generate("procedural-" + name, size, size, name, draw);

    // Tileable value noise: lattice coordinates wrap at the period.
    private static float Fbm(int x, int y, int size, int cells, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            // Doubles per octave (8, 16, 32, 64 for 8 cells) and stays whole, so each octave wraps
            // exactly at the texture's edge.
            var period = cells << o;
            sum += amp * ValueNoise(x * (float)period / size, y * (float)period / size, period, seed + o * 101);
            norm += amp;
            amp *= 0.5f;
        }
        // Dividing by the summed weights (0.9375 for four octaves) keeps the result in [0, 1].
        return sum / norm;
    }

    private static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep flattens the slope at lattice points, which avoids visible creases between
        // cells.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // At the last cell x0 + 1 equals the period and wraps to 0, so the right edge blends into
        // the left.
        float Corner(int cx, int cy) => Hash(((cx % period) + period) % period, ((cy % period) + period) % period, seed);
        var a = MathUtil.Lerp(Corner(x0, y0), Corner(x0 + 1, y0), fx);
        var b = MathUtil.Lerp(Corner(x0, y0 + 1), Corner(x0 + 1, y0 + 1), fx);
        return MathUtil.Lerp(a, b, fy);
    }

    private static float Hash(int x, int y, int seed)
    {
        // Overflow is part of the mixing, so it must wrap even in a checked build.
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // Keeps 24 bits, which a float holds exactly; the divisor is their maximum, so both 0
            // and 1 can occur.
            return (h & 0xFFFFFF) / 16777215f;
        }
    }
}
