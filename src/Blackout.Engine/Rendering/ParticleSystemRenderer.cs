namespace Blackout.Engine.Rendering;

/// <summary>How a particle system's particles are drawn: camera-facing squares with a material.</summary>
public sealed class ParticleSystemRenderer
{
    /// <summary>The material; its texture and colour tint each particle (swap it to change the picture).</summary>
    public Material Material { get; set; } = new(Color.White, ProceduralTextures.SoftDot(32), "particle");

    /// <summary>Blending with the scene.</summary>
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>False hides the particles; they still simulate.</summary>
    public bool Enabled { get; set; } = true;
}
