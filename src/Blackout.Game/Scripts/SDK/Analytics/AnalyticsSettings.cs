using System.Text.Json;

namespace Blackout.Game.SDK.Analytics;

/// <summary>Analytics settings read from assets/config/analytics.json, overridable by BLACKOUT_ANALYTICS_KEY.</summary>
public sealed record AnalyticsSettings(string ApplicationKey)
{
    /// <summary>Reads the settings file; the environment variable wins when set.</summary>
    /// <exception cref="FormatException">The key is not a UUID text.</exception>
    public static AnalyticsSettings Load(string path)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable("BLACKOUT_ANALYTICS_KEY");
        string key;
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            key = fromEnvironment.Trim();
        }
        else
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            key = doc.RootElement.GetProperty("applicationKey").GetString() ?? "";
        }
        if (!Guid.TryParseExact(key, "D", out _)) throw new FormatException($"The analytics application key '{key}' is not a UUID.");
        return new AnalyticsSettings(key);
    }
}
