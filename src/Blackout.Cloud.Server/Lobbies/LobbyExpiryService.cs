namespace Blackout.Cloud.Server.Lobbies;

/// <summary>Deletes lobbies whose heartbeat stopped, every few seconds of the injected clock. Reads already treat them as gone; this frees their rows.</summary>
internal sealed class LobbyExpiryService(LobbyService lobbies, TimeProvider time, ILogger<LobbyExpiryService> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(5), time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    var deleted = lobbies.DeleteExpired();
                    if (deleted > 0)
                        logger.LogInformation("Deleted {Count} expired lobbies", deleted);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    logger.LogWarning(e, "Lobby expiry sweep failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
