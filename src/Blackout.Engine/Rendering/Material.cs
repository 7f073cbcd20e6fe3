namespace Blackout.Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour multiplied with an optional texture, plus light it emits
/// itself. Materials are shared by reference: editing one changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    /// <summary>Creates a material.</summary>
    public Material(Color color, Texture? texture = null, string name = "material")
    {
        Color = color;
        Texture = texture;
        Name = name;
    }

    /// <summary>A copy of another material.</summary>
    public Material(Material source)
    {
        Color = source.Color;
        Texture = source.Texture;
        Emission = source.Emission;
        Unlit = source.Unlit;
        TextureScale = source.TextureScale;
        Name = source.Name;
    }

    /// <summary>The shared light-grey material renderers start with; edit a copy, not this.</summary>
    public static Material Default { get; } = new(new Color(0.8f, 0.8f, 0.8f), null, "default");

    /// <summary>Name for logs.</summary>
    public string Name { get; set; }

    /// <summary>Base colour (alpha below 1 blends).</summary>
    public Color Color { get; set; }

    /// <summary>Texture multiplied with <see cref="Color"/>; none draws the colour alone.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Repetitions of the texture across the mesh's UVs.</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Light the surface gives off regardless of lights and fog distance (black for none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>True to skip lighting: the colour is drawn as it is (fog still applies).</summary>
    public bool Unlit { get; set; }
}
