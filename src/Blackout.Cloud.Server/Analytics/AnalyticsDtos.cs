using System.Text.Json;

namespace Blackout.Cloud.Server.Analytics;

/// <summary>One event: a name, an optional JSON object of parameters, and when it happened on the device.</summary>
public sealed record AnalyticsEventInput(string? Name, JsonElement? Params, DateTimeOffset? Time);

public sealed record AnalyticsBatchRequest(List<AnalyticsEventInput?>? Events);

internal sealed record StoredAnalyticsEvent(string PlayerId, string Name, string? Params, DateTimeOffset Time);
