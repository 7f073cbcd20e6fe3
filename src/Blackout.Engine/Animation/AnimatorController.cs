namespace Blackout.Engine.Animation;

/// <summary>States, the transitions between them and the boolean parameters they test. Shared by any number of animators.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _anyState = [];
    private readonly Dictionary<string, bool> _parameters = [];

    /// <summary>The states; the first added is the default.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions tried from every state before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>Boolean parameters and their start values.</summary>
    public IReadOnlyDictionary<string, bool> Parameters => _parameters;

    /// <summary>The state entered first.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Declares a boolean parameter.</summary>
    public AnimatorController AddParameter(string name, bool defaultValue = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _parameters[name] = defaultValue;
        return this;
    }

    /// <summary>Adds a state playing <paramref name="clip"/>.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_states.Exists(s => s.Name == name)) throw new ArgumentException($"State '{name}' already exists.", nameof(name));
        var state = new AnimatorState(name, clip);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    /// <summary>Adds a transition that may be taken from any state but its destination.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, params AnimatorCondition[] conditions)
    {
        var transition = new AnimatorTransition(destination, conditions);
        _anyState.Add(transition);
        return transition;
    }

    /// <summary>The state with the given name, or null.</summary>
    public AnimatorState? FindState(string name) => _states.Find(s => s.Name == name);
}
