using Blackout.Cloud.Relay;
using Blackout.Relay.Client;

namespace Blackout.Game.Platform;

/// <summary>Builds the relay transport's endpoint data from the relay service's allocations.</summary>
public static class RelayServerData
{
    /// <summary>The host's endpoint data for its own allocation; "dtls" seals payloads end to end.</summary>
    public static RelayEndpoint FromAllocation(Allocation allocation, string connectionType)
    {
        ArgumentNullException.ThrowIfNull(allocation);
        return new RelayEndpoint(allocation.Relay.Host, allocation.Relay.Port, allocation.AllocationId, allocation.ConnectionData, connectionType, allocation.HostKey);
    }

    /// <summary>A member's endpoint data for an allocation joined by code.</summary>
    public static RelayEndpoint FromJoinAllocation(JoinAllocation allocation, string connectionType)
    {
        ArgumentNullException.ThrowIfNull(allocation);
        return new RelayEndpoint(allocation.Relay.Host, allocation.Relay.Port, allocation.AllocationId, allocation.ConnectionData, connectionType);
    }
}
