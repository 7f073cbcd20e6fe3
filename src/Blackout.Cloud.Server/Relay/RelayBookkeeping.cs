using Blackout.Cloud.Server.Storage;

namespace Blackout.Cloud.Server.Relay;

/// <summary>
/// What this process's relay owes the shared <see cref="RelayDirectory"/>, in one owner that rides out an outage of
/// the database: frees are queued and heartbeats kept on their schedule by a loop of its own, each tried again until
/// the database takes it, so neither the network thread nor a timer ever waits on (or dies of) the database. Only
/// claims, which a connecting peer waits for, are asked at once (off the network thread), and they answer
/// "unavailable" instead of throwing.
/// An allocation freed here counts as unknown to a claim even while its free is still owed.
/// </summary>
internal sealed class RelayBookkeeping(RelayDirectory directory, ILogger logger) : IDisposable
{
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(250);

    private readonly object _gate = new();
    private readonly Dictionary<Guid, long> _owedFrees = [];
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private Task? _loop;
    private bool _unavailable;
    private int _disposed;

    /// <summary>Registers the relay now (a database that fails here fails the start), then keeps its heartbeat.</summary>
    public void Start(string host, int port, Func<int> load, TimeSpan beat)
    {
        directory.Heartbeat(host, port, 0);
        _loop = Task.Run(() => RunAsync(() => directory.Heartbeat(host, port, load()), beat, _stop.Token));
    }

    /// <summary>Records that the relay freed an allocation at <paramref name="freedMs"/>; written as soon as the database takes it.</summary>
    public void Freed(Guid allocationId, long freedMs)
    {
        lock (_gate)
            _owedFrees[allocationId] = freedMs;
        _wake.Release();
    }

    /// <summary>The allocation to admit a peer to (null when there is none); not answered when the database cannot say.</summary>
    public async Task<(bool Answered, RelayAllocation? Allocation)> ClaimAsync(Guid allocationId)
    {
        lock (_gate)
        {
            if (_owedFrees.ContainsKey(allocationId))
                return (true, null);
        }
        try
        {
            return (true, await directory.ClaimAsync(allocationId));
        }
        catch (Exception e) when (StorageFailure.IsUnavailable(e))
        {
            Lost(e);
            return (false, null);
        }
    }

    /// <summary>Stops the loop, then takes the relay out of the directory, which frees every allocation of it, owed or not.</summary>
    public async Task StopAsync()
    {
        await _stop.CancelAsync();
        if (_loop is not null)
            await _loop;
        try
        {
            directory.Unregister();
        }
        catch (Exception e) when (StorageFailure.IsUnavailable(e) || e is ObjectDisposedException)
        {
            // Its heartbeat stops anyway, so the directory stops handing it out within the live window. A host torn
            // down out of order may have disposed the storage first.
            logger.LogWarning("Relay could not unregister: {Reason}", e.Message);
        }
    }

    // Twice, from the host and its container. The loop may still be winding down, so its semaphore stays.
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 0)
            _stop.Cancel();
    }

    private async Task RunAsync(Action heartbeat, TimeSpan beat, CancellationToken stop)
    {
        var nextBeat = Environment.TickCount64 + (long)beat.TotalMilliseconds;
        while (!stop.IsCancellationRequested)
        {
            var wait = RetryDelay;
            try
            {
                WriteOwedFrees();
                if (Environment.TickCount64 >= nextBeat)
                {
                    heartbeat();
                    nextBeat = Environment.TickCount64 + (long)beat.TotalMilliseconds;
                }
                Back();
                wait = TimeSpan.FromMilliseconds(Math.Max(1, nextBeat - Environment.TickCount64));
            }
            catch (Exception e) when (StorageFailure.IsUnavailable(e))
            {
                Lost(e);
            }
            catch (Exception e)
            {
                logger.LogError(e, "Relay bookkeeping failed; trying again");
            }
            try
            {
                await _wake.WaitAsync(wait, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private void WriteOwedFrees()
    {
        List<KeyValuePair<Guid, long>> owed;
        lock (_gate)
            owed = [.. _owedFrees];
        foreach (var (id, freedMs) in owed)
        {
            directory.Freed(id, freedMs);
            lock (_gate)
                _owedFrees.Remove(id);
        }
    }

    // One line when the database goes, one when it is back: an outage is not a line per try.
    private void Lost(Exception e)
    {
        lock (_gate)
        {
            if (_unavailable)
                return;
            _unavailable = true;
        }
        logger.LogWarning("Relay lost the database, keeps its allocations and retries what it owes: {Reason}", e.Message);
    }

    private void Back()
    {
        int owed;
        lock (_gate)
        {
            if (!_unavailable)
                return;
            _unavailable = false;
            owed = _owedFrees.Count;
        }
        logger.LogInformation("Relay reached the database again; {Owed} frees still owed", owed);
    }
}
