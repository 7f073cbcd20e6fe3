namespace Blackout.Engine;

/// <summary>
/// Runs frames without a window, each <see cref="StepSeconds"/> of game time. Frames go as fast as the
/// machine allows (tests and benchmarks rely on it) until <see cref="PaceWhen"/> says yes; from then on each
/// frame waits for its turn on the wall clock, so game-time timers that talk to live services fire as often
/// as in a window instead of hundreds of times a second.
/// </summary>
/// <param name="clock">The wall clock.</param>
/// <param name="sleep">Blocks the calling thread for the given time; a test's sleep moves its fake clock.</param>
public sealed class HeadlessLoop(EngineRuntime runtime, TimeProvider clock, Action<TimeSpan> sleep)
{
    /// <summary>Game time per frame.</summary>
    public const float StepSeconds = 1f / 60f;

    /// <summary>Frames between two questions to <see cref="PaceWhen"/> while frames are not paced yet, so asking stays cheap.</summary>
    public const int AskEvery = 30;

    private static readonly TimeSpan Step = TimeSpan.FromSeconds(StepSeconds);

    // Behind by more than this (a stall, a slow frame) the loop starts counting afresh instead of racing to catch up.
    private static readonly TimeSpan MaxLag = TimeSpan.FromMilliseconds(250);

    /// <summary>Whether frames must keep to the wall clock from now on; once it has said yes it is not asked again.</summary>
    public Func<bool> PaceWhen { get; init; } = static () => false;

    /// <summary>True once frames keep to the wall clock.</summary>
    public bool IsPaced { get; private set; }

    /// <summary>Runs until the runtime is asked to quit or after <paramref name="maxFrames"/> frames; returns the frames run.</summary>
    public long Run(long? maxFrames = null)
    {
        long frames = 0;
        var due = DateTimeOffset.MinValue;
        while (!runtime.QuitRequested && (maxFrames is not { } max || frames < max))
        {
            runtime.Step(StepSeconds);
            frames++;
            if (!IsPaced && frames % AskEvery == 0 && PaceWhen())
            {
                IsPaced = true;
                due = clock.GetUtcNow();
                Debug.Log("Headless frames now keep to the wall clock.");
            }
            if (!IsPaced) continue;
            due += Step;
            var now = clock.GetUtcNow();
            if (due > now) sleep(due - now);
            else if (now - due > MaxLag) due = now;
        }
        return frames;
    }
}
