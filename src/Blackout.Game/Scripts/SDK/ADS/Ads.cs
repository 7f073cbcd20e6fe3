using System.Globalization;
using Blackout.Engine;
using Blackout.Engine.Platform;
using Blackout.Engine.UI;

namespace Blackout.Game.SDK.ADS;

/// <summary>
/// The game's door to the ad mediation: starts it, keeps the banner at the top, shows an interstitial
/// on request and runs the vote panel on rewarded ads (each ad watched to the end is one vote).
/// </summary>
public sealed class Ads : Behaviour
{
    /// <summary>The mediation extra of the ad network's data-processing options.</summary>
    public const string DataProcessingOptionsKey = "data_processing_options";

    private const int ManagerIndex = 0;
    private const float LockSeconds = 5f;

    private static Ads? _instance;

    // Static: the pending action outlives a scene reload while its ad is still on screen.
    private static string _whatButton = "";

    private Button[] _rewardButtons = [];
    private Label[] _rewardErrorTexts = [];
    private VoteContoller? _voteContoller;
    private float _adButtonTimer;

    /// <summary>The last created facade, while it lives; callers test it before <see cref="ShowAd"/>.</summary>
    public static Ads? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>The initialised mediation manager; none before the first frame.</summary>
    public AdMediationManager? manager { get; private set; }

    /// <summary>The full-width banner at the top centre.</summary>
    public AdBannerView? adViewAdaptive { get; private set; }

    /// <summary>True while no rewarded ad is pending.</summary>
    public bool RewardWas { get; private set; } = true;

    /// <summary>The vote buttons; each starts a rewarded ad for its option.</summary>
    public Button[] RewardButtons { get => _rewardButtons; set => _rewardButtons = value; }

    /// <summary>One label per vote button, same index: shows the lock countdown.</summary>
    public Label[] RewardErrorTexts { get => _rewardErrorTexts; set => _rewardErrorTexts = value; }

    public VoteContoller? VoteContoller { get => _voteContoller; set => _voteContoller = value; }

    /// <summary>Seconds the vote buttons stay locked.</summary>
    public float AdButtonTimer => _adButtonTimer;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        Init();
        var screen = Screen.Current;
        screen.NeverSleep = true;
        screen.VSync = false;
        screen.TargetFrameRate = 120;
    }

    /// <summary>Shows an interstitial if one is ready; otherwise nothing (no load, no retry).</summary>
    public void ShowAd()
    {
        if (manager is { } m && m.IsReady(AdType.Interstitial)) m.Show(AdType.Interstitial);
    }

    /// <summary>A rewarded ad for option <paramref name="item"/>, or the 5 s lock when none is ready.</summary>
    public void Vote(int item)
    {
        if (manager is { } m && m.IsReady(AdType.Rewarded))
        {
            _whatButton = string.Format(CultureInfo.InvariantCulture, "Vote{0}", item);
            m.Show(AdType.Rewarded);
            RewardWas = false;
        }
        else
        {
            _adButtonTimer = LockSeconds;
        }
    }

    /// <summary>Locks the vote buttons for 5 s.</summary>
    public void TextShow() => _adButtonTimer = LockSeconds;

    protected override void Update()
    {
        if (_adButtonTimer > 0)
        {
            _adButtonTimer -= Time.FrameDeltaTime;
            var shown = ((int)_adButtonTimer).ToString(CultureInfo.InvariantCulture);
            for (var i = 0; i < _rewardButtons.Length; i++)
            {
                _rewardButtons[i].Interactable = false;
                _rewardErrorTexts[i].Text = shown;
            }
        }
        else
        {
            for (var i = 0; i < _rewardButtons.Length; i++)
            {
                _rewardButtons[i].Interactable = true;
                _rewardErrorTexts[i].Text = "";
            }
        }
    }

    private void Init()
    {
        var managerId = LocalAdMediation.ManagerIds[ManagerIndex];
        manager = LocalAdMediation.Build(managerId, static (_, _) => { }, DataProcessingOptionsKey, "LDU").Initialize();
        LocalAdMediation.AllowInterstitialWhenVideoCheaper = true;
        LocalAdMediation.EventsOnMainThread = true;
        manager.EnableReturnToAppAds();
        manager.RewardedCompleted += RewardedVideoAdRewardedEvent;
        manager.RewardedFailedToShow += OnRewardedAdFailedToShow;
        manager.RewardedClosed += OnRewardedAdClosed;
        adViewAdaptive = manager.GetBannerView(BannerSize.AdaptiveFullWidth);
        adViewAdaptive.SetActive(true);
        adViewAdaptive.SetPosition(BannerPosition.TopCenter);
    }

    private void RewardedVideoAdRewardedEvent()
    {
        if (RewardWas) return;
        switch (_whatButton)
        {
            case "Vote0": _voteContoller?.ChangeProcent(0); break;
            case "Vote1": _voteContoller?.ChangeProcent(1); break;
            case "Vote2": _voteContoller?.ChangeProcent(2); break;
        }
        RewardWas = true;
    }

    private void OnRewardedAdFailedToShow(string error)
    {
        if (RewardWas) return;
        _adButtonTimer = LockSeconds;
        RewardWas = true;
    }

    private void OnRewardedAdClosed() => RewardWas = true;
}
