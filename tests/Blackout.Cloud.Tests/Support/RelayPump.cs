using Blackout.Net.Transports.Relay;

namespace Blackout.Cloud.Tests.Support;

/// <summary>Polls relay clients on a real socket until a condition holds, or fails the test after a few seconds.</summary>
public static class RelayPump
{
    public static async Task Until(Func<bool> done, params RelayClient[] clients)
    {
        for (var i = 0; i < 500 && !done(); i++)
        {
            foreach (var c in clients)
                c.PollEvents();
            await Task.Delay(5);
        }
        Assert.True(done(), "timed out waiting on the relay");
    }
}
