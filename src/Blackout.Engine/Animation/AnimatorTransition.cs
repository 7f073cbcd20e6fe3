namespace Blackout.Engine.Animation;

/// <summary>A move to <see cref="Destination"/> once every condition holds (and, with an exit time, once the source state has played that far).</summary>
public sealed class AnimatorTransition(AnimatorState destination, IReadOnlyList<AnimatorCondition> conditions)
{
    /// <summary>The state entered.</summary>
    public AnimatorState Destination { get; } = destination;

    /// <summary>All must hold.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions { get; } = conditions;

    /// <summary>When set, the transition waits until the source has played this fraction of its clip (1 = once through).</summary>
    public float? ExitTime { get; init; }

    /// <summary>Seconds over which the new state's pose blends in.</summary>
    public float Duration { get; init; } = 0.1f;
}
