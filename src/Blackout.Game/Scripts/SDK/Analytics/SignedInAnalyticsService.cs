using Blackout.Cloud;
using Blackout.Engine;

namespace Blackout.Game.SDK.Analytics;

/// <summary>
/// Sends each event to the services' analytics while the player is signed in there (queued, batched and
/// retried by the services' client), and to the local file otherwise. Activation comes before the first
/// scene, long before any sign-in, so the services are looked up at each event. An event reported while a
/// sign-in is in flight waits for it (the menu's first one comes a moment before the sign-in ends): it goes
/// to the services if the sign-in succeeds, to the file if it fails, with the time it was reported.
/// </summary>
/// <param name="signInInFlight">The sign-in under way, if any; a task that never faults.</param>
public sealed class SignedInAnalyticsService(IAnalyticsService offline, Func<CloudServices?> services, Func<Task?>? signInInFlight = null, TimeProvider? clock = null) : IAnalyticsService
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly List<(string Name, string? Json, DateTimeOffset Time)> _waiting = [];
    private AnalyticsConfiguration? _configuration;
    private bool _holding;

    /// <summary>Events held until the sign-in in flight ends.</summary>
    internal int WaitingCount => _waiting.Count;

    /// <inheritdoc />
    public void Activate(AnalyticsConfiguration configuration)
    {
        _configuration = configuration;
        offline.Activate(configuration);
    }

    /// <inheritdoc />
    public void ReportEvent(string name, string? parametersJson)
    {
        var now = _clock.GetUtcNow();
        if (!_holding && !IsSignedIn && signInInFlight?.Invoke() is { IsCompleted: false } signIn)
        {
            _holding = true;
            _ = RouteWhenSettled(signIn);
        }
        if (_holding)
        {
            // Later events wait too, so that none overtakes one held before it.
            _waiting.Add((name, parametersJson, now));
            return;
        }
        Route(name, parametersJson, now);
    }

    private bool IsSignedIn => services() is { Authentication.IsSignedIn: true };

    // The sign-in never faults; its end resumes here on the main thread.
    private async Task RouteWhenSettled(Task signIn)
    {
        await signIn;
        _holding = false;
        foreach (var (name, json, time) in _waiting) Route(name, json, time);
        _waiting.Clear();
    }

    private void Route(string name, string? parametersJson, DateTimeOffset time)
    {
        try
        {
            if (_configuration is { } configuration && services() is { Authentication.IsSignedIn: true } signedIn)
            {
                // Only the first activation of a run's services starts their sender.
                signedIn.Analytics.Activate(configuration.ApplicationKey);
                signedIn.Analytics.RecordEvent(name, parametersJson, time);
                return;
            }
            offline.ReportEvent(name, parametersJson, time);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game at a report.
            Debug.LogWarning("Analytics: " + e.Message);
        }
    }
}
