namespace Blackout.Net.Transports.Relay;

/// <summary>Why the relay connection ended. The values from 1 on are the relay's own reason bytes.</summary>
public enum RelayDisconnectReason
{
    Unknown = 0,
    Malformed = 1,
    UnknownAllocation = 2,
    BadProof = 3,
    StaleChallenge = 4,
    HostTaken = 5,
    HostAbsent = 6,
    Full = 7,
    HostLeft = 8,
    Kicked = 9,
    AllocationFreed = 10,
    LocalDisconnect = 100,
    Timeout = 101,
    Unreachable = 102,
}
