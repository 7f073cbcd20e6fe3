using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Game.SDK.Analytics;

namespace Blackout.Game.Content;

/// <summary>What the executable turns on once, before the first scene of a run.</summary>
public static class StartUp
{
    /// <summary>
    /// Turns analytics on from the shipped settings, once per run: to the services while signed in, else to
    /// a local file; events reported during a sign-in wait for its outcome. Without the settings reports only reach the log.
    /// </summary>
    public static void ActivateAnalytics()
    {
        if (AnalyticsEventManager.Service is not null) return;
        try
        {
            var settings = AnalyticsSettings.Load(Path.Combine(AssetPaths.Find("config"), "analytics.json"));
            var offline = new LocalAnalyticsService(Path.Combine(Application.PersistentDataPath, "analytics.jsonl"));
            AnalyticsInit.Activate(new SignedInAnalyticsService(offline, static () => Lobby.LobbyManager.Instance?.Services, static () => Lobby.LobbyManager.Instance?.SignInInFlight), settings);
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or System.Text.Json.JsonException or KeyNotFoundException)
        {
            Debug.LogWarning("Analytics stay off: " + e.Message);
        }
    }
}
