namespace Blackout.Cloud.Relay;

/// <summary>A member's view of an allocation joined by code: the same secret as the host's, and the public id of its key.</summary>
public sealed record JoinAllocation(Guid AllocationId, RelayServerEndpoint Relay, byte[] ConnectionData, byte[] HostConnectionData);
