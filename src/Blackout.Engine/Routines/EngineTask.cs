namespace Blackout.Engine.Routines;

/// <summary>Tasks measured on the engine's clock.</summary>
public static class EngineTask
{
    /// <summary>
    /// A task that completes once <paramref name="milliseconds"/> of game time have passed, in the
    /// routines stage of that frame, on the main thread. With the fake clock of tests it completes on
    /// a known frame. Zero gives a completed task.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative <paramref name="milliseconds"/>.</exception>
    public static Task Delay(int milliseconds, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled(cancellationToken);
        if (milliseconds == 0) return Task.CompletedTask;
        return RoutineScheduler.Current.Delay(milliseconds, cancellationToken);
    }
}
