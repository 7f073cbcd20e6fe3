namespace Blackout.Relay.Client;

/// <summary>Where a relay client is in its connection to the relay.</summary>
public enum RelayConnectionState
{
    /// <summary>Not connected; the start state and the state after any end.</summary>
    Stopped,

    /// <summary>Asking the relay's challenge and connecting; not yet admitted.</summary>
    Starting,

    /// <summary>Admitted to the allocation: data can be sent.</summary>
    Started,

    /// <summary>Leaving the relay.</summary>
    Stopping,
}
