namespace Blackout.Game.Objects.StateMachine;

/// <summary>Holds the current state; the owner runs its update.</summary>
public sealed class StateMachine
{
    /// <summary>Enters <paramref name="startState"/>.</summary>
    public StateMachine(State startState)
    {
        CurrentState = startState;
        CurrentState.Enter();
    }

    /// <summary>The state whose update runs.</summary>
    public State CurrentState { get; private set; }

    /// <summary>Exits the current state and enters <paramref name="state"/>, also when it is the same one; runs no update.</summary>
    public void SwitchState(State state)
    {
        CurrentState.Exit();
        CurrentState = state;
        CurrentState.Enter();
    }
}
