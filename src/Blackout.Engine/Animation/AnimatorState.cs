namespace Blackout.Engine.Animation;

/// <summary>A state of a controller: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip)
{
    private readonly List<AnimatorTransition> _transitions = [];

    /// <summary>The state's name.</summary>
    public string Name { get; } = name;

    /// <summary>The clip played; null plays nothing.</summary>
    public AnimationClip? Clip { get; } = clip;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Transitions out, tried in order.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Adds a transition to <paramref name="destination"/> taken when every condition holds.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination, params AnimatorCondition[] conditions)
        => AddTransition(new AnimatorTransition(destination, conditions));

    /// <summary>Adds a prepared transition.</summary>
    public AnimatorTransition AddTransition(AnimatorTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        _transitions.Add(transition);
        return transition;
    }
}
