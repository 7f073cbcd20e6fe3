using System.Text;
using System.Text.Json;
using Blackout.Cloud.Core;

namespace Blackout.Cloud.Analytics;

/// <summary>
/// The analytics sink. <see cref="RecordEvent"/> only appends the event to a local file and returns; once
/// <see cref="Activate"/> has run, a background loop sends the file's events in batches every
/// <see cref="SendInterval"/> while a session is signed in, and drops them from the file only when the
/// service has accepted them. Events recorded while the service is down stay in the file, across runs too;
/// while sends fail the loop waits twice as long each time, up to <see cref="MaxSendInterval"/>, and past
/// <see cref="MaxPending"/> events the oldest are dropped.
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    /// <summary>The most events one request carries; a longer queue goes in several requests.</summary>
    public const int BatchSize = 200;

    private readonly CloudHttp _http;
    private readonly string _queuePath;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private readonly SemaphoreSlim _flushing = new(1, 1);
    private readonly CancellationTokenSource _stop = new();
    private List<QueuedEvent>? _pending;
    private Task? _loop;

    internal AnalyticsClient(CloudHttp http, string queuePath, TimeProvider time)
    {
        _http = http;
        _queuePath = Path.GetFullPath(queuePath);
        _time = time;
    }

    /// <summary>The queue file in the game's data folder: <c>BLACKOUT_DATA_DIR</c> when set, else Blackout in the user's local data.</summary>
    public static string DefaultQueuePath => Path.Combine(GameDataFolder.Path, "analytics-queue.jsonl");

    /// <summary>The wait between two sends while they succeed or no one is signed in.</summary>
    public TimeSpan SendInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The longest wait between two sends while they fail.</summary>
    public TimeSpan MaxSendInterval { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>The most events kept unsent; a device long offline keeps the newest.</summary>
    public int MaxPending { get; set; } = 10_000;

    /// <summary>Events dropped unsent because more than <see cref="MaxPending"/> were waiting.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>The key given to <see cref="Activate"/>; null until then.</summary>
    public string? ApplicationKey { get; private set; }

    /// <summary>True once <see cref="Activate"/> has run; events recorded before are kept and sent after.</summary>
    public bool IsActive => ApplicationKey is not null;

    /// <summary>Raised on the sender's thread with each wait before a send, once it is armed, so a test's fake time can move past it.</summary>
    internal event Action<TimeSpan>? Waiting;

    /// <summary>Events recorded and not yet accepted by the service.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
                return Pending.Count;
        }
    }

    private List<QueuedEvent> Pending => _pending ??= Load();

    /// <summary>Activates the sink with the application key (a UUID) and starts the background sender. Only the first call counts.</summary>
    public void Activate(string applicationKey)
    {
        if (applicationKey is null || !Guid.TryParseExact(applicationKey, "D", out _))
            throw new ArgumentException("The analytics application key must be a UUID (8-4-4-4-12 hexadecimal digits).", nameof(applicationKey));
        lock (_gate)
        {
            if (_loop is not null)
                return;
            ApplicationKey = applicationKey;
            _loop = Task.Run(() => RunAsync(_stop.Token));
        }
    }

    /// <summary>
    /// Queues one event; <paramref name="parametersJson"/> is a JSON object or null for none, <paramref name="time"/> when it
    /// happened (now when none: an event held back before it was recorded keeps its own). Never blocks on the network.
    /// </summary>
    public void RecordEvent(string name, string? parametersJson = null, DateTimeOffset? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        JsonElement? parameters = null;
        if (parametersJson is not null)
        {
            using var document = JsonDocument.Parse(parametersJson);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new ArgumentException("Analytics parameters must be a JSON object.", nameof(parametersJson));
            parameters = document.RootElement.Clone();
        }
        var queued = new QueuedEvent(name, parameters, time ?? _time.GetUtcNow());
        lock (_gate)
        {
            Pending.Add(queued);
            Directory.CreateDirectory(Path.GetDirectoryName(_queuePath)!);
            var over = Pending.Count - Math.Max(1, MaxPending);
            if (over <= 0)
            {
                File.AppendAllText(_queuePath, JsonSerializer.Serialize(queued, CloudHttp.Json) + "\n", Encoding.UTF8);
                return;
            }
            Pending.RemoveRange(0, over);
            DroppedCount += over;
            Rewrite();
        }
    }

    /// <summary>Sends everything pending, batch by batch; true when nothing is left. A failure keeps the unsent events.</summary>
    public async Task<bool> FlushAsync(CancellationToken cancellationToken = default)
    {
        await _flushing.WaitAsync(cancellationToken);
        try
        {
            while (true)
            {
                if (_http.AccessToken is null)
                    return PendingCount == 0;
                List<QueuedEvent> batch;
                lock (_gate)
                    batch = Pending.Take(BatchSize).ToList();
                if (batch.Count == 0)
                    return true;
                try
                {
                    await _http.SendAsync(HttpMethod.Post, "/v1/analytics/events", new { events = batch }, cancellationToken);
                }
                catch (CloudServiceException)
                {
                    return false;
                }
                lock (_gate)
                {
                    // A full queue may have dropped some of the batch's events meanwhile, so they go by identity.
                    var sent = new HashSet<QueuedEvent>(batch, ReferenceEqualityComparer.Instance);
                    Pending.RemoveAll(sent.Contains);
                    Rewrite();
                }
            }
        }
        finally
        {
            _flushing.Release();
        }
    }

    private async Task RunAsync(CancellationToken cancellationToken)
    {
        try
        {
            var wait = SendInterval;
            while (!cancellationToken.IsCancellationRequested)
            {
                var due = Task.Delay(wait, _time, cancellationToken);
                Waiting?.Invoke(wait);
                await due;
                var sent = await FlushAsync(cancellationToken);
                wait = sent || _http.AccessToken is null ? SendInterval : Min(wait * 2, MaxSendInterval);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    private List<QueuedEvent> Load()
    {
        var events = new List<QueuedEvent>();
        if (!File.Exists(_queuePath))
            return events;
        foreach (var line in File.ReadAllLines(_queuePath))
        {
            if (line.Length == 0)
                continue;
            try
            {
                if (JsonSerializer.Deserialize<QueuedEvent>(line, CloudHttp.Json) is { } e)
                    events.Add(e);
            }
            catch (JsonException)
            {
                // A line cut short by a crash mid-append: drop it, keep the rest.
            }
        }
        return events;
    }

    private void Rewrite()
    {
        var temp = _queuePath + ".tmp";
        File.WriteAllLines(temp, Pending.Select(e => JsonSerializer.Serialize(e, CloudHttp.Json)), Encoding.UTF8);
        File.Move(temp, _queuePath, overwrite: true);
    }

    /// <summary>Stops the background sender; unsent events stay in the queue file for the next run.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }
}
