using Blackout.Cloud.Server.Storage;

namespace Blackout.Cloud.Server.Lobbies;

/// <summary>Deletes lobbies whose heartbeat stopped, every few seconds of the injected clock. Reads already treat them as gone; this frees their rows.</summary>
internal sealed class LobbyExpiryService(LobbyService lobbies, TimeProvider time, ILogger<LobbyExpiryService> logger)
    : PeriodicSweep(TimeSpan.FromSeconds(5), time, logger)
{
    protected override async Task SweepAsync()
    {
        var deleted = await lobbies.DeleteExpiredAsync();
        if (deleted > 0)
            logger.LogInformation("Deleted {Count} expired lobbies", deleted);
    }
}
