using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Settings;

namespace Blackout.Cloud.Server.Relay;

/// <summary>The allocation rules the relay alone and the shared directory both keep.</summary>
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
            throw new ServiceException(429, "too_many_allocations", $"A player holds at most {quota} live allocations; unused ones are freed after {settings.IdleTimeoutSeconds} s.");
    }
}
