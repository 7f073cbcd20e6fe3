namespace Blackout.Engine.Rendering;

/// <summary>How particles combine with what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Ordinary transparency (icons, smoke).</summary>
    Alpha,

    /// <summary>Adds light (sparks, glows).</summary>
    Additive,
}
