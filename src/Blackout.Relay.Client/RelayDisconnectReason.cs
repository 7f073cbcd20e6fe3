namespace Blackout.Relay.Client;

/// <summary>Why the relay connection ended. The values from 1 on are the relay's own reason bytes.</summary>
public enum RelayDisconnectReason
{
    /// <summary>No reason given.</summary>
    Unknown = 0,
    /// <summary>The relay could not read a message of this client.</summary>
    Malformed = 1,
    /// <summary>The relay knows no allocation with that id.</summary>
    UnknownAllocation = 2,
    /// <summary>The key proof did not match the allocation (or, for the host, the host key).</summary>
    BadProof = 3,
    /// <summary>The relay's challenge had expired before the connect request came.</summary>
    StaleChallenge = 4,
    /// <summary>Another client is already the allocation's host.</summary>
    HostTaken = 5,
    /// <summary>A member came before the allocation's host had connected.</summary>
    HostAbsent = 6,
    /// <summary>The allocation has no free place.</summary>
    Full = 7,
    /// <summary>The host left, which ends the allocation for its members.</summary>
    HostLeft = 8,
    /// <summary>The host removed this member.</summary>
    Kicked = 9,
    /// <summary>The allocation was freed on the relay.</summary>
    AllocationFreed = 10,
    /// <summary>The relay could not reach the service's records to admit this client; try again shortly.</summary>
    Unavailable = 11,
    /// <summary>This client disconnected itself.</summary>
    LocalDisconnect = 100,
    /// <summary>The relay stopped answering.</summary>
    Timeout = 101,
    /// <summary>The relay could not be reached, or never admitted the client.</summary>
    Unreachable = 102,
}
