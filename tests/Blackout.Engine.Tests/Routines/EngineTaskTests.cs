/*
 * Checks that delays run on game time and that awaits begun in a frame resume on the main thread.
 * Host starts an async body from inside Update, and the tests then step frames and record the
 * frame number and thread of each continuation. Cancellation and a routine that yields a task are
 * covered as well.
 */
using System.Collections;
using Blackout.Engine.Routines;

namespace Blackout.Engine.Tests.Routines;

public sealed class EngineTaskTests : EngineFixture
{
    private sealed class Host : Behaviour
    {
        public Func<Task>? OnFirstUpdate;
        protected override void Update()
        {
            var run = OnFirstUpdate;
            // Cleared before the call, so the body starts in one frame only.
            OnFirstUpdate = null;
            run?.Invoke();
        }
    }

    [Fact]
    public void DelayCompletesOnTheFrameItsGameTimeIsReached()
    {
        var delay = EngineTask.Delay(100);
        // Three frames make 90 ms, short of 100; the fourth makes 120.
        Step(3, 0.03f);
        Assert.False(delay.IsCompleted);
        Step(1, 0.03f);
        Assert.True(delay.IsCompletedSuccessfully);
        Assert.True(EngineTask.Delay(0).IsCompleted);
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = EngineTask.Delay(-1); });
    }

    [Fact]
    public void AwaitAfterADelayResumesOnTheMainThreadInFrameOrder()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(string, long, int)>();
        var host = new GameObject("h").AddComponent<Host>();
        host.OnFirstUpdate = async () =>
        {
            // Both delays start before either is awaited, so they overlap. Begun in frame 1 with
            // 50 ms steps, 100 ms ends in frame 3 and 250 ms in frame 6, where WhenAll also
            // resumes.
            var slow = Wait(250, "slow");
            var fast = Wait(100, "fast");
            await Task.WhenAll(slow, fast);
            seen.Add(("both", Time.FrameCount, Environment.CurrentManagedThreadId));
        };

        async Task Wait(int ms, string id)
        {
            await EngineTask.Delay(ms);
            seen.Add((id, Time.FrameCount, Environment.CurrentManagedThreadId));
        }

        Step(12, 0.05f);
        Assert.Equal([("fast", 3L, mainThread), ("slow", 6L, mainThread), ("both", 6L, mainThread)], seen);
    }

    [Fact]
    public void CancelledDelayFaultsAsCancelled()
    {
        using var cts = new CancellationTokenSource();
        var delay = EngineTask.Delay(1000, cts.Token);
        cts.Cancel();
        Assert.True(delay.IsCanceled);
        // Passes the original due time of one second, which must not alter a cancelled task.
        Step(100, 0.05f);
        Assert.True(delay.IsCanceled);
    }

    [Fact]
    public void AwaitOfThreadPoolWorkInUpdateResumesOnTheMainThread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int workerThread = -1, resumedThread = -1;
        using var release = new ManualResetEventSlim();
        var host = new GameObject("h").AddComponent<Host>();
        host.OnFirstUpdate = async () =>
        {
            await Task.Run(() =>
            {
                // Holds the worker until the first frame has been checked, so the -1 below can't
                // be a matter of timing. The limit keeps a failed test from hanging the worker.
                release.Wait(TimeSpan.FromSeconds(5));
                workerThread = Environment.CurrentManagedThreadId;
            });
            resumedThread = Environment.CurrentManagedThreadId;
        };

        Step();
        Assert.Equal(-1, resumedThread);
        release.Set();
        // The continuation is posted to the main thread's queue; wait for the post, then pump it.
        Assert.True(SpinWait.SpinUntil(() => Runtime.Context.Pending > 0, TimeSpan.FromSeconds(5)));
        Step();
        Assert.Equal(mainThread, resumedThread);
        Assert.NotEqual(mainThread, workerThread);
    }

    [Fact]
    public void RoutineCanWaitForATask()
    {
        var source = new TaskCompletionSource();
        var done = false;
        IEnumerator Body()
        {
            yield return source.Task;
            done = true;
        }
        new GameObject("h").AddComponent<Host>().StartRoutine(Body());
        // The task is still pending, so the routine stays at its yield however many frames pass.
        Step(2);
        Assert.False(done);
        // Completing the task doesn't run the routine by itself; the next frame does.
        source.SetResult();
        Step();
        Assert.True(done);
    }
}
