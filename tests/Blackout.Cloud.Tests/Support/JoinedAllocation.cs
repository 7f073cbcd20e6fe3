/*
 * Signs in two clients, has the first create a relay allocation and the second join it by code,
 * then hands both clients and the results to a test as one record, whose disposal disposes both
 * clients.
 */
using Blackout.Cloud.Relay;

namespace Blackout.Cloud.Tests.Support;

/// <summary>A signed-in host's allocation and its join code, and a second player who joined by the code.</summary>
public sealed record JoinedAllocation(CloudServices HostCloud, CloudServices MemberCloud, Allocation Allocation, string Code, JoinAllocation Joined) : IDisposable
{
    public static async Task<JoinedAllocation> CreateAsync(CloudFactory factory, int maxConnections = 3)
    {
        var hostCloud = await factory.SignedInAsync("Host");
        var memberCloud = await factory.SignedInAsync("Member");
        var allocation = await hostCloud.Relay.CreateAllocationAsync(maxConnections);
        var code = await hostCloud.Relay.GetJoinCodeAsync(allocation.AllocationId);
        // The join comes last: it needs the code, which in turn needs the allocation's id.
        return new JoinedAllocation(hostCloud, memberCloud, allocation, code, await memberCloud.Relay.JoinAllocationAsync(code));
    }

    public void Dispose()
    {
        HostCloud.Dispose();
        MemberCloud.Dispose();
    }
}
