namespace Blackout.Game.SDK.Analytics;

/// <summary>Sends every event to several services in order; one failing service does not stop the others.</summary>
public sealed class CompositeAnalyticsService(params IAnalyticsService[] services) : IAnalyticsService
{
    /// <inheritdoc />
    public void Activate(AnalyticsConfiguration configuration)
    {
        foreach (var s in services) Guard(() => s.Activate(configuration));
    }

    /// <inheritdoc />
    public void ReportEvent(string name, string? parametersJson)
    {
        foreach (var s in services) Guard(() => s.ReportEvent(name, parametersJson));
    }

    private static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Blackout.Engine.Debug.LogWarning("Analytics: " + e.Message);
        }
    }
}
