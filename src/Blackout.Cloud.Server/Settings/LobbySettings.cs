namespace Blackout.Cloud.Server.Settings;

public sealed class LobbySettings
{
    /// <summary>A lobby whose host sent no heartbeat for longer than this is deleted.</summary>
    public double HeartbeatTimeoutSeconds { get; set; } = 30;

    public int MaxPlayersLimit { get; set; } = 100;
}
