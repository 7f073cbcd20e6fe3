namespace Blackout.Net;

/// <summary>State of this peer's server or client.</summary>
public enum LocalConnectionState
{
    /// <summary>Not running.</summary>
    Stopped,

    /// <summary>Start requested; not yet ready.</summary>
    Starting,

    /// <summary>Running.</summary>
    Started,

    /// <summary>Stop requested; still tearing down.</summary>
    Stopping,
}
