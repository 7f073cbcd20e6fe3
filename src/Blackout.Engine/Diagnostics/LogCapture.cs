namespace Blackout.Engine;

/// <summary>Keeps log lines in memory for tests; disposing detaches it from the log.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];

    /// <summary>Creates a capture attached to the debug log.</summary>
    public LogCapture() => Debug.AddSink(this);

    /// <summary>Captured entries in order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    /// <summary>Messages of the given level.</summary>
    public IReadOnlyList<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    /// <summary>Number of entries whose message equals <paramref name="message"/>.</summary>
    public int Count(string message) => Entries.Count(e => e.Message == message);

    /// <summary>Forgets everything captured so far.</summary>
    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    /// <inheritdoc />
    public void Dispose() => Debug.RemoveSink(this);
}
