using Blackout.Cloud;
using Blackout.Engine;

namespace Blackout.Game.SDK.Analytics;

/// <summary>
/// Sends each event to the services' analytics while the player is signed in there (queued, batched and
/// retried by the services' client), and to the local file otherwise. Activation comes before the first
/// scene, long before any sign-in, so the services are looked up at each event.
/// </summary>
public sealed class SignedInAnalyticsService(IAnalyticsService offline, Func<CloudServices?> services) : IAnalyticsService
{
    private AnalyticsConfiguration? _configuration;

    /// <inheritdoc />
    public void Activate(AnalyticsConfiguration configuration)
    {
        _configuration = configuration;
        offline.Activate(configuration);
    }

    /// <inheritdoc />
    public void ReportEvent(string name, string? parametersJson)
    {
        try
        {
            if (_configuration is { } configuration && services() is { Authentication.IsSignedIn: true } signedIn)
            {
                // Only the first activation of a run's services starts their sender.
                signedIn.Analytics.Activate(configuration.ApplicationKey);
                signedIn.Analytics.RecordEvent(name, parametersJson);
                return;
            }
            offline.ReportEvent(name, parametersJson);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game at a report.
            Debug.LogWarning("Analytics: " + e.Message);
        }
    }
}
