using Blackout.Relay.Client;

namespace Blackout.Cloud.Tests.Support;

/// <summary><see cref="Pump"/> for relay clients: polls them on a real socket until a condition holds.</summary>
public static class RelayPump
{
    public static Task Until(Func<bool> done, params RelayClient[] clients) => Pump.UntilAsync(done, Polls(clients));

    /// <summary>Polls for a while, for a test that checks something does not happen.</summary>
    public static Task For(TimeSpan time, params RelayClient[] clients) => Pump.ForAsync(time, Polls(clients));

    private static Action[] Polls(RelayClient[] clients) => [.. clients.Select(c => (Action)c.PollEvents)];
}
