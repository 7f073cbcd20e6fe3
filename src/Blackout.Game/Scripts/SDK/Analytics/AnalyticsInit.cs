namespace Blackout.Game.SDK.Analytics;

/// <summary>Activates analytics once per application start, before the first scene loads.</summary>
public static class AnalyticsInit
{
    /// <summary>Activates <paramref name="service"/> with the configured application key; a first start is not counted as an update.</summary>
    public static void Activate(IAnalyticsService service, AnalyticsSettings settings)
    {
        var configuration = new AnalyticsConfiguration(settings.ApplicationKey) { CountFirstActivationAsUpdate = false };
        service.Activate(configuration);
        AnalyticsEventManager.Service = service;
    }

    /// <summary>Always true; kept for callers that ask.</summary>
    public static bool IsFirstLaunch() => true;
}
