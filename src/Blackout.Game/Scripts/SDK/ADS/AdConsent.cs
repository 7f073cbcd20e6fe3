namespace Blackout.Game.SDK.ADS;

/// <summary>The player's answer to the ad-personalisation question.</summary>
public enum AdConsent
{
    /// <summary>Not asked yet, or reset: the question comes again.</summary>
    Undefined,

    Granted,

    Denied,
}
