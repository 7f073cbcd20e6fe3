namespace Blackout.Engine;

/// <summary>Severity of a debug log line.</summary>
public enum LogLevel
{
    /// <summary>Information.</summary>
    Info,

    /// <summary>Something unexpected that the program survives.</summary>
    Warning,

    /// <summary>A failure.</summary>
    Error,
}
