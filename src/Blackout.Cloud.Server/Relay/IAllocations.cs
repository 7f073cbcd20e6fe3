namespace Blackout.Cloud.Server.Relay;

/// <summary>
/// What the relay routes ask of allocations: the relay in this process when the host stands alone, or
/// <see cref="RelayDirectory"/> when hosts and relays share a database.
/// </summary>
public interface IAllocations
{
    Task<AllocationView> CreateAllocationAsync(string ownerId, int maxConnections);

    /// <summary>The allocation's join code, made on first request and unique among live allocations. Only its creator may ask.</summary>
    Task<string> GetJoinCodeAsync(string callerId, string allocationId);

    Task<JoinAllocationView> JoinAsync(string? joinCode);

    /// <summary>Whether a code belonged to an allocation freed in the last few minutes: members keep polling with it, and that is no guess.</summary>
    Task<bool> WasRecentlyFreedAsync(string? joinCode);
}
