namespace Blackout.Cloud.Server.Storage;

/// <summary>
/// Checkpoints SQLite's write-ahead log every second, off the commit path. Often, so that each one copies little:
/// a large copy and its fsync held up the writes queued behind it (heartbeats above all) for tens of milliseconds.
/// </summary>
internal sealed class CheckpointService(Database database, TimeProvider time, ILogger<CheckpointService> logger)
    : PeriodicSweep(TimeSpan.FromSeconds(1), time, logger)
{
    protected override Task SweepAsync()
    {
        database.Checkpoint();
        return Task.CompletedTask;
    }
}
