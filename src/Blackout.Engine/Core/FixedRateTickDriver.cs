namespace Blackout.Engine;

/// <summary>Fixed steps at a set rate, with at most a few steps per frame after a stall.</summary>
public sealed class FixedRateTickDriver(float stepsPerSecond = 30f, int maxStepsPerFrame = 5) : ITickDriver
{
    private double _accumulator;

    /// <inheritdoc />
    public float StepSeconds { get; } = 1f / stepsPerSecond;

    /// <inheritdoc />
    public int ConsumeDueSteps(double frameSeconds)
    {
        _accumulator += frameSeconds;
        var steps = (int)Math.Floor(_accumulator / StepSeconds + 1e-9);
        _accumulator -= steps * (double)StepSeconds;
        if (steps > maxStepsPerFrame)
        {
            // A stall: drop the backlog instead of spiralling.
            steps = maxStepsPerFrame;
            _accumulator = 0;
        }
        return steps;
    }

    /// <inheritdoc />
    public void BeginStep() { }

    /// <inheritdoc />
    public void EndStep() { }
}
