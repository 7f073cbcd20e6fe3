namespace Blackout.Engine;

/// <summary>Appends log lines with a timestamp and level to a file, flushed per line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly TimeProvider _clock;

    /// <summary>Opens (creating folders) the log file for appending.</summary>
    public FileLogSink(string path, TimeProvider? clock = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        _clock = clock ?? TimeProvider.System;
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        lock (_writer) _writer.WriteLine($"{_clock.GetUtcNow():O} {entry.Level,-7} {entry.Message}");
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_writer) _writer.Dispose();
    }
}
