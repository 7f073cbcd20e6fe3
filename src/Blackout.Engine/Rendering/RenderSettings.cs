using System.Numerics;

namespace Blackout.Engine.Rendering;

/// <summary>
/// Scene-wide look of the world, one per runtime. The defaults are the game's: almost no ambient
/// light, a faint cold moonlight, and a dense blue-black fog that swallows what lights do not reach.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The runtime's settings.</summary>
    public static RenderSettings Current => EngineRuntime.Current.GetSystem(static _ => new RenderSettings());

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.07f, 0.075f, 0.095f);

    /// <summary>Colour of the directional light (black for none).</summary>
    public Color DirectionalColor { get; set; } = new(0.05f, 0.06f, 0.09f);

    /// <summary>Direction the directional light shines towards (normalised when drawn).</summary>
    public Vector3 DirectionalDirection { get; set; } = new(0.3f, -1f, 0.45f);

    /// <summary>Colour of the fog that far surfaces fade into.</summary>
    public Color FogColor { get; set; } = new(0.018f, 0.02f, 0.028f);

    /// <summary>Exponential-squared fog density per world unit (0 for no fog).</summary>
    public float FogDensity { get; set; } = 0.075f;

    /// <summary>Colour where nothing is drawn; keep it close to <see cref="FogColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.012f, 0.013f, 0.018f);

    /// <summary>How much of a surface's colour is left after fog at <paramref name="distance"/> (1 = none, 0 = all fog).</summary>
    public float FogFactor(float distance)
    {
        var d = FogDensity * distance;
        return Math.Clamp(MathF.Exp(-d * d), 0f, 1f);
    }
}
