/*
 * Drives a recurring background job. The host starts ExecuteAsync, which waits one full period
 * before the first SweepAsync, then awaits each sweep before the next tick, so sweeps never
 * overlap. Cancelling the stopping token ends the wait and the loop.
 */
namespace Blackout.Cloud.Server.Storage;

/// <summary>Runs <see cref="SweepAsync"/> every <paramref name="period"/> of the injected clock; a failed sweep is logged and the next one tries again.</summary>
internal abstract class PeriodicSweep(TimeSpan period, TimeProvider time, ILogger logger) : BackgroundService
{
    protected abstract Task SweepAsync();

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(period, time);
        try
        {
            // Ticks that pass during a long sweep collapse into one, so a slow sweep is not
            // followed by a burst.
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await SweepAsync();
                }
                catch (Exception e) when (StorageFailure.IsUnavailable(e))
                {
                    logger.LogWarning("{Sweep} skipped, the storage is unavailable: {Reason}", GetType().Name, e.Message);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    logger.LogWarning(e, "{Sweep} failed", GetType().Name);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
