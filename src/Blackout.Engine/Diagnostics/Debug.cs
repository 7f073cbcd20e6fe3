namespace Blackout.Engine;

/// <summary>The debug log: plain lines at three levels, written to every attached sink.</summary>
public static class Debug
{
    private static ILogSink[] _sinks = [];

    /// <summary>Attaches a sink.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (typeof(Debug)) _sinks = [.. _sinks, sink];
    }

    /// <summary>Detaches a sink.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (typeof(Debug)) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Logs information.</summary>
    public static void Log(object? message) => Write(LogLevel.Info, message);

    /// <summary>Logs a warning.</summary>
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);

    /// <summary>Logs an error.</summary>
    public static void LogError(object? message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error, with its stack.</summary>
    public static void LogException(Exception exception) => Write(LogLevel.Error, exception.ToString());

    private static void Write(LogLevel level, object? message)
    {
        var entry = new LogEntry(level, message?.ToString() ?? "Null");
        foreach (var sink in _sinks)
        {
            try { sink.Write(entry); }
            catch (IOException) { }
        }
    }
}
