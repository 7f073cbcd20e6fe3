namespace Blackout.Cloud.Tests.Support;

/// <summary>Polls UDP peers until a condition holds, for a few seconds of real time at most.</summary>
public static class Pump
{
    // By the clock, not by rounds: on a busy machine each round's short wait can stretch a lot.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(8);

    public static async Task UntilAsync(Func<bool> done, params Action[] polls)
    {
        var end = Environment.TickCount64 + (long)Limit.TotalMilliseconds;
        while (!done() && Environment.TickCount64 < end)
        {
            foreach (var poll in polls)
                poll();
            await Task.Delay(5);
        }
        Assert.True(done(), "timed out waiting on the relay");
    }

    /// <summary>Polls for a while, for a test that checks something does not happen.</summary>
    public static async Task ForAsync(TimeSpan time, params Action[] polls)
    {
        var end = Environment.TickCount64 + (long)time.TotalMilliseconds;
        while (Environment.TickCount64 < end)
        {
            foreach (var poll in polls)
                poll();
            await Task.Delay(5);
        }
    }
}
