using Blackout.Engine;

namespace Blackout.Game.SDK.ADS;

/// <summary>
/// One mediation manager: loads, tests and shows full-screen ads and hands out the banner view. Built
/// by <see cref="LocalAdMediation.Build"/>. An ad is ready <see cref="LocalAdMediation.LoadSeconds"/>
/// of game time after initialisation, and again that long after the previous one of its kind closed;
/// one card is on screen at a time. Main thread only; every event is raised from within a frame.
/// </summary>
public sealed class AdMediationManager
{
    private readonly Action<bool, string?> _initializationListener;
    private readonly double[] _readyAt = [double.PositiveInfinity, double.PositiveInfinity];
    private AdCard? _showing;

    internal AdMediationManager(string managerId, Action<bool, string?> initializationListener, IReadOnlyDictionary<string, string> extras)
    {
        ManagerId = managerId;
        _initializationListener = initializationListener;
        Extras = extras;
    }

    public string ManagerId { get; }

    /// <summary>Mediation extras given at build time (an ad network's data-processing option, ...).</summary>
    public IReadOnlyDictionary<string, string> Extras { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>True once <see cref="EnableReturnToAppAds"/> was called.</summary>
    public bool ReturnToAppAdsEnabled { get; private set; }

    /// <summary>The ad on screen, if any.</summary>
    public AdCard? Showing => _showing.IsAlive() ? _showing : null;

    /// <summary>The rewarded ad was watched to the end.</summary>
    public event Action? RewardedCompleted;

    /// <summary>A rewarded ad could not be shown; the text says why.</summary>
    public event Action<string>? RewardedFailedToShow;

    /// <summary>A rewarded ad was closed, watched to the end or not.</summary>
    public event Action? RewardedClosed;

    /// <summary>Starts loading both kinds and tells the initialisation listener. Returns this manager.</summary>
    public AdMediationManager Initialize()
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            var readyAt = Time.TotalTime + LocalAdMediation.LoadSeconds;
            _readyAt[(int)AdType.Interstitial] = readyAt;
            _readyAt[(int)AdType.Rewarded] = readyAt;
        }
        _initializationListener(true, null);
        return this;
    }

    public bool IsReady(AdType type) => IsInitialized && Showing is null && Time.TotalTime >= _readyAt[(int)type];

    /// <summary>Shows a loaded ad of <paramref name="type"/>; a rewarded one that is not ready fails to show.</summary>
    public void Show(AdType type)
    {
        if (!IsReady(type))
        {
            if (type == AdType.Rewarded) RewardedFailedToShow?.Invoke(Showing is not null ? "Another ad is on screen." : "No ad is loaded.");
            return;
        }
        _readyAt[(int)type] = double.PositiveInfinity;
        _showing = AdCard.Show(type, LocalAdMediation.RewardedSeconds, () => RewardedCompleted?.Invoke(), () => Closed(type));
    }

    /// <summary>Shows an interstitial when the player comes back to the game, once enabled.</summary>
    public void EnableReturnToAppAds() => ReturnToAppAdsEnabled = true;

    /// <summary>The game came back to the foreground: a return-to-app ad, when enabled and one is loaded.</summary>
    public void OnApplicationResumed()
    {
        if (ReturnToAppAdsEnabled && IsReady(AdType.Interstitial)) Show(AdType.Interstitial);
    }

    /// <summary>The banner view of <paramref name="size"/>, inactive until activated.</summary>
    public AdBannerView GetBannerView(BannerSize size) => AdBannerView.Get(size);

    private void Closed(AdType type)
    {
        _showing = null;
        _readyAt[(int)type] = Time.TotalTime + LocalAdMediation.LoadSeconds;
        if (type == AdType.Rewarded) RewardedClosed?.Invoke();
    }
}
