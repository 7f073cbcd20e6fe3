namespace Blackout.Game.SDK.Analytics;

/// <summary>Where analytics events go: the local file, the cloud service, or both.</summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service; called once, before the first scene.</summary>
    void Activate(AnalyticsConfiguration configuration);

    /// <summary>Reports an event, with its parameters as a JSON object text or none.</summary>
    void ReportEvent(string name, string? parametersJson);

    /// <summary>Reports an event that happened at <paramref name="time"/>, for one held back before it was reported; a service without its own clock ignores the time.</summary>
    void ReportEvent(string name, string? parametersJson, DateTimeOffset time) => ReportEvent(name, parametersJson);
}
