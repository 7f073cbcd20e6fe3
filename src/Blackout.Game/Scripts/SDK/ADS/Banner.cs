using Blackout.Engine;
using Blackout.Game.SDK.Analytics;

namespace Blackout.Game.SDK.ADS;

/// <summary>Switches the mediation's banner on and reports that the player has entered the game.</summary>
public sealed class Banner : Behaviour
{
    private AdBannerView? _banner;

    protected override void Awake() => _banner = AdBannerView.Get(BannerSize.AdaptiveFullWidth);

    protected override void Start()
    {
        _banner?.GameObject.SetActive(true);
        AnalyticsEventManager.OnEvent("Entered the game", "enter", "1");
    }
}
