/*
 * Checks how the main thread waits for work posted to its context: WaitForWork reports that
 * something is queued, and the next Step runs it.
 */
using System.Diagnostics;

namespace Blackout.Engine.Tests.Core;

public sealed class MainThreadContextTests : EngineFixture
{
    [Fact]
    public async Task A_post_from_another_thread_wakes_the_waiting_main_thread_and_runs_in_the_next_frame()
    {
        // Takes the id of the thread that runs the callback. Zero means it has not run, since
        // managed thread ids start at 1.
        var ran = 0;
        var clock = Stopwatch.StartNew();
        var poster = Task.Run(async () =>
        {
            // Gives the main thread time to be waiting before the post arrives.
            await Task.Delay(50);
            Runtime.Context.Post(_ => ran = Environment.CurrentManagedThreadId, null);
        });

        Assert.True(Runtime.Context.WaitForWork(TimeSpan.FromSeconds(10)));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"woke after {clock.Elapsed}");
        // Waking does not run the callback; that is left to the frame.
        Assert.Equal(0, ran);
        Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
        // Awaited, not disposed: it may still be leaving its lambda after its post ran.
        await poster;
    }

    [Fact]
    public void Waiting_answers_at_once_while_work_is_queued_and_times_out_once_it_has_run()
    {
        Runtime.Context.Post(_ => { }, null);
        var clock = Stopwatch.StartNew();
        Assert.True(Runtime.Context.WaitForWork(TimeSpan.FromSeconds(10)));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5));

        Step();
        // The frame emptied the queue, so this wait runs out and answers false.
        Assert.False(Runtime.Context.WaitForWork(TimeSpan.FromMilliseconds(20)));
    }
}
