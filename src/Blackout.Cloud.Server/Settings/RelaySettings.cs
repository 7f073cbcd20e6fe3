namespace Blackout.Cloud.Server.Settings;

public sealed class RelaySettings
{
    /// <summary>Address the UDP relay binds to.</summary>
    public string Address { get; set; } = "127.0.0.1";

    /// <summary>UDP port of the relay; 0 picks a free one at start.</summary>
    public int Port { get; set; } = 7780;

    /// <summary>
    /// When <see cref="Port"/> is taken, listen on a free one instead of failing. Off by default, since a host
    /// whose port is configured must not move; the game's embedded host turns it on (allocations tell clients the port).
    /// </summary>
    public bool AnyPortWhenTaken { get; set; }

    /// <summary>Host name or address handed to clients in allocations; the bind address when empty.</summary>
    public string? PublicHost { get; set; }

    /// <summary>An allocation whose host never connects, or that carries no traffic, for this long is freed.</summary>
    public double IdleTimeoutSeconds { get; set; } = 60;

    public int MaxConnectionsLimit { get; set; } = 16;

    /// <summary>On a shared database: a relay whose heartbeat is older than this is handed out no more; it beats four times as often.</summary>
    public double LiveWindowSeconds { get; set; } = 10;

    /// <summary>Live allocations one player may hold at once; idle ones are freed after <see cref="IdleTimeoutSeconds"/>. 0 switches the quota off.</summary>
    public int MaxAllocationsPerPlayer { get; set; } = 4;

    /// <summary>Join codes that matched nothing, per player per minute, before 429; 0 switches the limit off.</summary>
    public int JoinFailuresPerPlayer { get; set; } = 10;

    /// <summary>The same per remote address, for players made only to guess.</summary>
    public int JoinFailuresPerAddress { get; set; } = 30;
}
