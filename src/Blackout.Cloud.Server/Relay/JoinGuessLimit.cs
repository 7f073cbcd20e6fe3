using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Settings;
using Microsoft.Extensions.Options;

namespace Blackout.Cloud.Server.Relay;

/// <summary>
/// Limits failed joins by code per player and per address, since a hit hands out the allocation's secret.
/// Only a well-formed code that misses counts: members polling with the lobby's still-empty code, or with the code
/// of a match that just ended, cost nothing.
/// </summary>
internal sealed class JoinGuessLimit(TimeProvider time, IOptions<CloudSettings> settings)
{
    private readonly FailureLimiter _failures = new(time, TimeSpan.FromMinutes(1));

    private RelaySettings Settings => settings.Value.Relay;

    public async Task<JoinAllocationView> JoinAsync(IAllocations relay, string playerId, string address, string? joinCode)
    {
        var playerKey = "player:" + playerId;
        var addressKey = "address:" + address;
        const string Message = "Too many join codes that matched nothing; wait before trying again.";
        _failures.ThrowIfLimited(Settings.JoinFailuresPerPlayer, "too_many_join_attempts", Message, playerKey);
        _failures.ThrowIfLimited(Settings.JoinFailuresPerAddress, "too_many_join_attempts", Message, addressKey);
        try
        {
            return await relay.JoinAsync(joinCode);
        }
        catch (ServiceException e) when (e.Status == 404 && JoinCodes.IsWellFormed(JoinCodes.Normalize(joinCode ?? "")))
        {
            if (!await relay.WasRecentlyFreedAsync(joinCode))
                _failures.Fail(playerKey, addressKey);
            throw;
        }
    }

    public void Prune() => _failures.Prune();
}
