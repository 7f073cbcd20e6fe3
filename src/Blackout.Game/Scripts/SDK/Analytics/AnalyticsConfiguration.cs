namespace Blackout.Game.SDK.Analytics;

/// <summary>Activation settings of the analytics service.</summary>
/// <param name="ApplicationKey">The application key, a UUID text.</param>
/// <param name="CountFirstActivationAsUpdate">When true, a first start is reported as an update of an older install.</param>
public sealed record AnalyticsConfiguration(string ApplicationKey, bool CountFirstActivationAsUpdate = true);
