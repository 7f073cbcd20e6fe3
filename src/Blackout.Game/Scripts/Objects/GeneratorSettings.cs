namespace Blackout.Game.Objects;

/// <summary>Tuning of one generator, set per generator by the map.</summary>
public record struct GeneratorSettings
{
    /// <summary>Seconds of uninterrupted repair the generator needs.</summary>
    public float RepairTime;
}
