using System.Collections;

namespace Blackout.Engine.Routines;

/// <summary>Starting and stopping routines on a behaviour.</summary>
public static class RoutineExtensions
{
    /// <summary>
    /// Starts <paramref name="routine"/> on this behaviour. It runs at once up to its first wait and is
    /// then stepped once per frame after Update. On an inactive or destroyed object nothing runs and
    /// a warning is logged; the returned routine is already finished.
    /// </summary>
    public static Routine StartRoutine(this Behaviour behaviour, IEnumerator routine)
        => RoutineScheduler.For(behaviour.GameObject.Runtime).Start(behaviour, routine);

    /// <summary>Stops a routine; it never runs again. Stopping a finished routine does nothing.</summary>
    public static void StopRoutine(this Behaviour behaviour, Routine? routine)
    {
        if (routine is null) return;
        if (routine.Owner != behaviour) throw new ArgumentException("The routine was started by another behaviour.", nameof(routine));
        routine.Stop();
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public static void StopAllRoutines(this Behaviour behaviour)
        => behaviour.GameObjectOrNull?.Runtime.FindSystem<RoutineScheduler>()?.StopAll(behaviour);
}
