namespace Blackout.Game.SDK.ADS;

/// <summary>
/// The game's ad mediation. No ad network serves the desktop, so the managers it builds show local
/// stand-in ads: a full-screen card the player closes; a rewarded card pays after its countdown.
/// Settings here are global, like a mediation's; main thread only.
/// </summary>
public static class LocalAdMediation
{
    /// <summary>Manager ids configured for the game, chosen by index.</summary>
    public static IReadOnlyList<string> ManagerIds { get; set; } = ["blackout-menu"];

    /// <summary>Lets interstitials fill a placement when video ads cost less.</summary>
    public static bool AllowInterstitialWhenVideoCheaper { get; set; }

    /// <summary>
    /// Deliver the managers' events on the engine's main thread. The stand-in raises every event from
    /// within a frame, so they arrive there whatever this says.
    /// </summary>
    public static bool EventsOnMainThread { get; set; }

    /// <summary>The player's ad-personalisation choice.</summary>
    public static AdConsent UserConsent { get; set; }

    /// <summary>Seconds an ad takes to load after initialisation and after the previous one of its kind closed.</summary>
    public static float LoadSeconds { get; set; } = 1f;

    /// <summary>Seconds a rewarded ad must stay on screen before it pays.</summary>
    public static float RewardedSeconds { get; set; } = 5f;

    /// <summary>Forgets the consent choice, so the question is asked again.</summary>
    public static void ResetUserConsent() => UserConsent = AdConsent.Undefined;

    /// <summary>
    /// A manager for <paramref name="managerId"/>. <paramref name="initializationListener"/> hears
    /// (success, error text) once <see cref="AdMediationManager.Initialize"/> ran.
    /// </summary>
    public static AdMediationManager Build(string managerId, Action<bool, string?> initializationListener, string extraKey, string extraValue) =>
        new(managerId, initializationListener, new Dictionary<string, string> { [extraKey] = extraValue });
}
