namespace Blackout.Engine;

/// <summary>
/// Decides how many fixed steps a frame runs and brackets each one. The engine's own driver steps
/// at a fixed rate; the network layer replaces it with its tick so that physics steps once per tick.
/// </summary>
public interface ITickDriver
{
    /// <summary>Seconds of one step.</summary>
    float StepSeconds { get; }

    /// <summary>Adds the frame's time and returns how many steps are due now.</summary>
    int ConsumeDueSteps(double frameSeconds);

    /// <summary>Called at the start of each step, before FixedUpdate.</summary>
    void BeginStep();

    /// <summary>Called at the end of each step, after the physics step.</summary>
    void EndStep();
}
