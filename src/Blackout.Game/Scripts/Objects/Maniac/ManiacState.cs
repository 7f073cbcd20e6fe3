using Blackout.Game.Objects.StateMachine;

namespace Blackout.Game.Objects.Maniac;

/// <summary>A state of one maniac's machine.</summary>
public abstract class ManiacState : State
{
    /// <summary>Binds the state to its maniac.</summary>
    protected ManiacState(ManiacBehaviour behavior) => Behavior = behavior;

    /// <summary>The maniac that owns the state.</summary>
    public ManiacBehaviour Behavior { get; }
}
