using Blackout.Cloud.Relay;
using Blackout.Relay.Client;

namespace Blackout.Cloud.Tests.Support;

/// <summary>The relay transport's endpoint for what the relay service handed out, as the game builds it.</summary>
public static class AllocationEndpoints
{
    /// <summary>The host's endpoint for its own allocation, with its host key.</summary>
    public static RelayEndpoint HostEndpoint(this Allocation a, string type = "dtls") =>
        new(a.Relay.Host, a.Relay.Port, a.AllocationId, a.ConnectionData, type, a.HostKey);

    /// <summary>A member's endpoint for an allocation joined by code.</summary>
    public static RelayEndpoint MemberEndpoint(this JoinAllocation a, string type = "dtls") =>
        new(a.Relay.Host, a.Relay.Port, a.AllocationId, a.ConnectionData, type);
}
