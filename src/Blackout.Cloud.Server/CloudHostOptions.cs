namespace Blackout.Cloud.Server;

/// <summary>What the game executable sets when it starts the host inside its own process; unset values come from the host's configuration.</summary>
public sealed class CloudHostOptions
{
    /// <summary>The HTTP address to listen on, e.g. http://127.0.0.1:7700.</summary>
    public Uri? Url { get; set; }

    public string? DatabasePath { get; set; }

    public string? RelayAddress { get; set; }

    /// <summary>UDP port of the relay; 0 picks a free one.</summary>
    public int? RelayPort { get; set; }

    /// <summary>Listen on a free UDP port when <see cref="RelayPort"/> (or the configured one) is taken; <see cref="CloudHost.StartUnlessRunningAsync"/> sets it.</summary>
    public bool RelayAnyPortWhenTaken { get; set; }

    /// <summary>More configuration as command-line style arguments ("--Cloud:Lobbies:HeartbeatTimeoutSeconds=30").</summary>
    public IReadOnlyList<string> Args { get; set; } = [];
}
