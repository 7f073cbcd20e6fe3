using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Settings;
using Blackout.Relay.Protocol;

namespace Blackout.Cloud.Server.Relay;

/// <summary>The allocation rules and answers the relay alone and the shared directory both keep.</summary>
internal static class AllocationRules
{
    /// <summary>How long a freed allocation's join code is remembered: members keep polling with it after the match.</summary>
    public const long FreedCodeMemoryMs = 10 * 60_000;

    public static long IdleTimeoutMs(this RelaySettings settings) => (long)(settings.IdleTimeoutSeconds * 1000);

    /// <summary>Throws 429 when the player already holds the most live allocations allowed; <paramref name="held"/> is only asked when a quota is set.</summary>
    public static void ThrowIfOverQuota(this RelaySettings settings, Func<long> held)
    {
        var quota = settings.MaxAllocationsPerPlayer;
        if (quota > 0 && held() >= quota)
            throw OverQuota(settings);
    }

    public static async Task ThrowIfOverQuotaAsync(this RelaySettings settings, Func<Task<long>> held)
    {
        var quota = settings.MaxAllocationsPerPlayer;
        if (quota > 0 && await held() >= quota)
            throw OverQuota(settings);
    }

    private static ServiceException OverQuota(RelaySettings settings) =>
        new(429, "too_many_allocations", $"A player holds at most {settings.MaxAllocationsPerPlayer} live allocations; unused ones are freed after {settings.IdleTimeoutSeconds} s.");

    public static ServiceException AllocationNotFound() =>
        ServiceException.NotFound("allocation_not_found", "The allocation does not exist or was freed.");

    public static ServiceException JoinCodeNotFound() =>
        ServiceException.NotFound("join_code_not_found", "No live allocation has this join code.");

    public static void RequireOwner(string ownerId, string callerId)
    {
        if (ownerId != callerId)
            throw ServiceException.Forbidden("not_owner", "Only the allocation's creator may get its join code.");
    }

    public static AllocationView CreatorView(Guid id, RelayEndpointView relay, byte[] secret, byte[] hostKey) =>
        new(id.ToString(), relay, Convert.ToBase64String(secret), Convert.ToBase64String(hostKey));

    /// <summary>What a member gets: the allocation's secret, and as host connection data that key's public id.</summary>
    public static JoinAllocationView MemberView(string id, RelayEndpointView relay, byte[] secret) =>
        new(id, relay, Convert.ToBase64String(secret), Convert.ToBase64String(RelayProtocol.KeyId(secret)));
}
