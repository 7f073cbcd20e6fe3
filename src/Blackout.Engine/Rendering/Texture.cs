namespace Blackout.Engine.Rendering;

/// <summary>
/// An RGBA8 image held in memory, generated in code or loaded from a file. The backend uploads it
/// on first use and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Texture
{
    /// <summary>Creates a blank texture.</summary>
    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels <paramref name="draw"/> writes. They are drawn once per <paramref name="key"/>
    /// in the process and copied after that, so the key must name everything the pixels depend on.
    /// </summary>
    public static Texture Generate(string key, int width, int height, string name, Action<Texture> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var pixels = BuildCache.GetOrAdd($"texture:{key}:{width}x{height}", () =>
        {
            var drawn = new Texture(width, height, name);
            draw(drawn);
            return drawn.Pixels;
        });
        var texture = new Texture(width, height, name);
        pixels.CopyTo(texture.Pixels, 0);
        texture.MarkChanged();
        return texture;
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Row-major RGBA8 pixels, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Increments on every change so that the backend re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Repeat instead of clamp when sampled outside [0, 1].</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Writes one pixel.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>Reads one pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Tells the backend the pixels changed.</summary>
    public void MarkChanged() => Version++;
}
