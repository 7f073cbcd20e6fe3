namespace Blackout.Cloud.Server.Settings;

public sealed class AnalyticsSettings
{
    /// <summary>Largest request body of one batch, in bytes: room for the client's 200 events of the largest params.</summary>
    public int MaxBatchBytes { get; set; } = 1024 * 1024;

    /// <summary>Events one player may store per hour; 0 switches the quota off.</summary>
    public int EventsPerPlayerPerHour { get; set; } = 2000;

    /// <summary>Stored events older than this are deleted.</summary>
    public double RetentionDays { get; set; } = 30;
}
