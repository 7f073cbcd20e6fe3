using Blackout.Cloud.Analytics;

namespace Blackout.Game.SDK.Analytics;

/// <summary>Hands events to the cloud analytics sink, which queues them in its own file until the service accepts them.</summary>
public sealed class CloudAnalyticsService(AnalyticsClient client) : IAnalyticsService
{
    /// <inheritdoc />
    public void Activate(AnalyticsConfiguration configuration) => client.Activate(configuration.ApplicationKey);

    /// <inheritdoc />
    public void ReportEvent(string name, string? parametersJson) => client.RecordEvent(name, parametersJson);
}
