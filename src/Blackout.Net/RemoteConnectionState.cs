namespace Blackout.Net;

/// <summary>State of a remote client as the server sees it.</summary>
public enum RemoteConnectionState
{
    /// <summary>Disconnected.</summary>
    Stopped,

    /// <summary>Connected.</summary>
    Started,
}
