using System.Collections;

namespace Blackout.Engine.Routines;

/// <summary>
/// Steps the runtime's routines in <see cref="FramePhase.Routines"/>, in the order they were
/// started, and completes <see cref="EngineTask.Delay(int, CancellationToken)"/> timers there.
/// A routine ends when its behaviour is destroyed or its object becomes inactive; disabling only the
/// behaviour leaves it running. Game time here is the time at the end of the current frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly EngineRuntime _runtime;
    private readonly List<Routine> _routines = [];
    private readonly List<DelayTimer> _timers = [];
    private readonly Lock _timersLock = new();

    private RoutineScheduler(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddHook(FramePhase.Routines, Step);
    }

    /// <summary>The current runtime's scheduler.</summary>
    public static RoutineScheduler Current => For(EngineRuntime.Current);

    /// <summary>Routines not yet finished or stopped.</summary>
    public int RunningCount => _routines.Count(r => r.IsRunning);

    /// <summary>Game time as routines and delays count it: the end of the current frame.</summary>
    internal double Now => _runtime.TotalTime + _runtime.DeltaTime;

    internal static RoutineScheduler For(EngineRuntime runtime) => runtime.GetSystem(static r => new RoutineScheduler(r));

    /// <summary>Starts a routine on <paramref name="owner"/>; it runs at once up to its first wait.</summary>
    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!OwnerCanRun(owner))
        {
            Debug.LogWarning($"Routine not started: {owner} is inactive or destroyed.");
            routine.Stop();
            return routine;
        }
        _routines.Add(routine);
        routine.Advance(_runtime.FrameCount, Now);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal Task Delay(int milliseconds, CancellationToken cancellationToken)
    {
        var timer = new DelayTimer(Now + milliseconds / 1000.0, cancellationToken);
        if (cancellationToken.CanBeCanceled)
            timer.Registration = cancellationToken.Register(static t => ((DelayTimer)t!).Source.TrySetCanceled(((DelayTimer)t!).Token), timer);
        lock (_timersLock) _timers.Add(timer);
        return timer.Source.Task;
    }

    private void Step()
    {
        CompleteDueTimers();

        var frame = _runtime.FrameCount;
        var now = Now;
        // Routines started during this pass wait for the next frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (!OwnerCanRun(r.Owner)) { r.Stop(); continue; }
            r.Advance(frame, now);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void CompleteDueTimers()
    {
        List<DelayTimer>? due = null;
        var now = Now;
        lock (_timersLock)
        {
            for (var i = _timers.Count - 1; i >= 0; i--)
            {
                var t = _timers[i];
                if (t.Source.Task.IsCompleted || now >= t.Deadline - 1e-5)
                {
                    (due ??= []).Add(t);
                    _timers.RemoveAt(i);
                }
            }
        }
        if (due is null) return;
        // Earliest first, so awaits resume in the order their delays end.
        due.Sort(static (a, b) => a.Deadline.CompareTo(b.Deadline));
        foreach (var t in due)
        {
            t.Registration.Dispose();
            t.Source.TrySetResult();
        }
    }

    private static bool OwnerCanRun(Behaviour owner)
        => owner.IsAlive() && owner.GameObjectOrNull is { } go && go.ActiveInHierarchy && !go.IsDestroyed;

    private sealed class DelayTimer(double deadline, CancellationToken token)
    {
        public readonly double Deadline = deadline;
        public readonly CancellationToken Token = token;
        public readonly TaskCompletionSource Source = new();
        public CancellationTokenRegistration Registration;
    }
}
