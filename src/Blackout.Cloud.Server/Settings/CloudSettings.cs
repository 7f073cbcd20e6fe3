namespace Blackout.Cloud.Server.Settings;

/// <summary>The "Cloud" section of the host's configuration (appsettings.json, command line, environment).</summary>
public sealed class CloudSettings
{
    public const string SectionName = "Cloud";

    /// <summary>Path of the SQLite file; created with its schema at start.</summary>
    public string DatabasePath { get; set; } = "blackout-cloud.db";

    public StorageSettings Storage { get; set; } = new();

    public AuthSettings Auth { get; set; } = new();

    public LobbySettings Lobbies { get; set; } = new();

    public RelaySettings Relay { get; set; } = new();

    public EconomySettings Economy { get; set; } = new();

    public AnalyticsSettings Analytics { get; set; } = new();

    /// <summary>Requests per second per caller (the verified player, otherwise the address); 0 switches the limit off.</summary>
    public int RequestsPerSecond { get; set; } = 50;
}
