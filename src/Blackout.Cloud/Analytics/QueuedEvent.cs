using System.Text.Json;

namespace Blackout.Cloud.Analytics;

/// <summary>One event as kept in the local queue file (one JSON line each) and as sent to the service.</summary>
internal sealed record QueuedEvent(string Name, JsonElement? Params, DateTimeOffset Time);
