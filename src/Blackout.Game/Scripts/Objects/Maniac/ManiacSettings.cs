using Blackout.Engine;

namespace Blackout.Game.Objects.Maniac;

/// <summary>The maniac's tuning, edited as one value; every read through <see cref="ManiacBehaviour.Settings"/> is a copy.</summary>
public readonly record struct ManiacSettings
{
    /// <summary>The maniac models; the server picks one per match. Never empty.</summary>
    public IReadOnlyList<Template> ModelsList { get; init; }

    /// <summary>Pause at each generator reached on patrol, seconds (0.5 to 15).</summary>
    public float PatrolSleepTime { get; init; }

    /// <summary>Largest distance between the maniac and its target at which a hit lands, in all three axes (1 to 5).</summary>
    public float AttackDistance { get; init; }

    /// <summary>Seconds after a hit before the next can land (0.5 to 5).</summary>
    public float AttackDelayTime { get; init; }

    /// <summary>Health points one hit takes (1 to 100).</summary>
    public float AttackDamage { get; init; }

    /// <summary>Seconds the target may stay out of sight before it is dropped (0.2 to 3).</summary>
    public float ResetTargetTime { get; init; }
}
