using Blackout.Cloud.Server.Analytics;
using Blackout.Cloud.Server.Auth;
using Blackout.Cloud.Server.Relay;

namespace Blackout.Cloud.Server.Storage;

/// <summary>Deletes what has run out once a minute, so neither the file nor the memory grows with every sign-in or guess.</summary>
internal sealed class PruningService(AuthService auth, AccessTokens tokens, JoinGuessLimit joinGuesses, AnalyticsService analytics, RelayDirectory relays, TimeProvider time, ILogger<PruningService> logger)
    : PeriodicSweep(TimeSpan.FromMinutes(1), time, logger)
{
    protected override async Task SweepAsync()
    {
        await auth.DeleteExpiredAsync();
        await tokens.RotateIfDueAsync();
        joinGuesses.Prune();
        analytics.DeleteExpired();
        relays.Prune();
    }
}
