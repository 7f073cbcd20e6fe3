namespace Blackout.Game.SDK.ADS;

/// <summary>The full-screen ad kinds of the mediation.</summary>
public enum AdType
{
    /// <summary>Shown between screens; closed whenever the player likes.</summary>
    Interstitial,

    /// <summary>Pays a reward when watched to the end.</summary>
    Rewarded,
}
