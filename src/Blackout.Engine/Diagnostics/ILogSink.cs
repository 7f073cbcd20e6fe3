namespace Blackout.Engine;

/// <summary>Receives every debug log line.</summary>
public interface ILogSink
{
    /// <summary>Writes one entry. Called on the thread that logged.</summary>
    void Write(in LogEntry entry);
}
