using Blackout.Engine.Mathematics;

namespace Blackout.Engine.Rendering;

/// <summary>A region of a texture drawn by UI images.</summary>
public sealed class Sprite(Texture texture, RectF? region = null, string? name = null)
{
    /// <summary>The texture.</summary>
    public Texture Texture { get; } = texture;

    /// <summary>The region in texture pixels.</summary>
    public RectF Region { get; } = region ?? new RectF(0, 0, texture.Width, texture.Height);

    /// <summary>Name for logs and lookups.</summary>
    public string Name { get; } = name ?? texture.Name;
}
