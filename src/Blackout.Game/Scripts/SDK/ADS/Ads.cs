using Blackout.Engine;

namespace Blackout.Game.SDK.ADS;

/// <summary>The game's ad facade. No mediation is wired in yet, so no interstitial is ever ready.</summary>
public sealed class Ads : Behaviour
{
    /// <summary>The last created facade, or none.</summary>
    public static Ads? Instance { get; private set; }

    /// <summary>True when an interstitial is loaded and can be shown.</summary>
    public bool IsInterstitialReady => false;

    /// <inheritdoc />
    protected override void Awake() => Instance = this;

    /// <summary>Shows an interstitial if one is ready; otherwise does nothing (no load, no retry).</summary>
    public void ShowAd()
    {
        if (!IsInterstitialReady) return;
    }
}
