namespace Blackout.Cloud.Server.Settings;

public sealed class LobbySettings
{
    /// <summary>A lobby whose host sent no heartbeat for longer than this is deleted.</summary>
    public double HeartbeatTimeoutSeconds { get; set; } = 30;

    public int MaxPlayersLimit { get; set; } = 100;

    /// <summary>Live lobbies one player may host at once; 0 switches the quota off.</summary>
    public int MaxLobbiesPerPlayer { get; set; } = 5;
}
