namespace Blackout.Benchmarks.Cloud;

/// <summary>Polls on the calling thread until a condition holds: no sleeps, so a wake-up is measured, not a timer.</summary>
internal static class Spin
{
    /// <summary>False when <paramref name="timeoutMs"/> passed first.</summary>
    public static bool Until(Func<bool> done, Action poll, long timeoutMs)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        var spinner = new SpinWait();
        while (true)
        {
            poll();
            if (done())
                return true;
            if (Environment.TickCount64 > deadline)
                return false;
            spinner.SpinOnce(sleep1Threshold: -1);
        }
    }
}
