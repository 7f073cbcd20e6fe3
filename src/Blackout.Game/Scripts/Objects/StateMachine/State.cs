namespace Blackout.Game.Objects.StateMachine;

/// <summary>A state of a <see cref="StateMachine"/>; every step does nothing unless a state overrides it.</summary>
public abstract class State
{
    /// <summary>The machine the state belongs to; the machine does not set it.</summary>
    public StateMachine? StateMachine;

    /// <summary>The state became current.</summary>
    public virtual void Enter() { }

    /// <summary>The state stops being current.</summary>
    public virtual void Exit() { }

    /// <summary>One step while the state is current.</summary>
    public virtual void Update() { }
}
