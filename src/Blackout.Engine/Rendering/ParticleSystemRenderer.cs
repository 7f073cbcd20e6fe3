namespace Blackout.Engine.Rendering;

/// <summary>How a particle system's particles are drawn: camera-facing squares with a material.</summary>
public sealed class ParticleSystemRenderer
{
    // One soft dot for every system that keeps the default look, so it is uploaded once.
    private static readonly Texture DefaultDot = ProceduralTextures.SoftDot(32);

    /// <summary>The material; its texture and colour tint each particle (swap it to change the picture).</summary>
    public Material Material { get; set; } = new(Color.White, DefaultDot, "particle");

    /// <summary>Blending with the scene.</summary>
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>False hides the particles; they still simulate.</summary>
    public bool Enabled { get; set; } = true;
}
