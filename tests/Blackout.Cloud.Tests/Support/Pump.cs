namespace Blackout.Cloud.Tests.Support;

/// <summary>Polls UDP peers until a condition holds, for a few seconds of real time at most.</summary>
public static class Pump
{
    public static async Task UntilAsync(Func<bool> done, params Action[] polls)
    {
        for (var i = 0; i < 600 && !done(); i++)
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
