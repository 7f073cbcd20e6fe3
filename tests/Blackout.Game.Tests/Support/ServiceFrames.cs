using System.Diagnostics;
using Blackout.Engine;

namespace Blackout.Game.Tests.Support;

/// <summary>
/// Frames of 0 s for a test whose engine waits on the services: between frames the test's thread waits
/// until an answer is posted back to the engine, instead of sleeping a fixed time.
/// </summary>
public static class ServiceFrames
{
    /// <summary>Longest wait for one condition.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    /// <summary>Steps frames of <paramref name="dt"/> seconds until <paramref name="done"/> holds; fails naming <paramref name="what"/> after <paramref name="limit"/> (<see cref="Limit"/> when absent).</summary>
    public static void StepUntil(EngineRuntime runtime, Func<bool> done, string what, float dt = 0f, TimeSpan? limit = null)
    {
        // xunit runs a test body under a context of its own that counts each continuation posted through it
        // and, once the body returns, waits until every one has run: for one queued for frames that never
        // come, for ever. From here on the body's calls capture the engine's context itself.
        SynchronizationContext.SetSynchronizationContext(runtime.Context);
        var clock = Stopwatch.StartNew();
        var longest = limit ?? Limit;
        while (!done())
        {
            Assert.True(clock.Elapsed < longest, "timed out waiting for " + what);
            runtime.Step(dt);
            // A condition can also turn off the engine's thread (a task finishing on the pool): look again soon.
            if (!done()) runtime.Context.WaitForWork(TimeSpan.FromMilliseconds(1));
        }
    }

    /// <summary>Steps frames of 0 s until every request of <paramref name="requests"/> is answered and its continuation has run.</summary>
    public static void Settle(EngineRuntime runtime, InFlightRequests requests) =>
        StepUntil(runtime, () => requests.Count == 0 && runtime.Context.Pending == 0, "the requests still out");
}
