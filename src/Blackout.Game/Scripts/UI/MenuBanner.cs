using Blackout.Engine;
using Blackout.Game.SDK.ADS;

namespace Blackout.Game.UI;

/// <summary>
/// Puts the top banner away when the menu goes (it is kept across scene loads and would cover the
/// match's counter and settings button); the menu's <see cref="Banner"/> shows it again on the next load.
/// </summary>
public sealed class MenuBanner : Behaviour
{
    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (FindFirstObjectByType<AdBannerView>(includeInactive: true) is { IsDestroyed: false } banner) banner.SetActive(false);
    }
}
