using System.Globalization;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.Services;
using Blackout.Engine.Tweens;
using Blackout.Engine.UI;
using Blackout.Game.Data;
using Blackout.Game.Lobby;
using Blackout.Game.SDK.ADS;

namespace Blackout.Game.UI;

/// <summary>
/// The daily rewards panel: one claim a day, walking the reward table as a streak that a gap of two
/// days or more starts again. Shows itself when the shop closes or a skin is chosen, and hides while no
/// claim is possible. Streak and last claim time are saved on the device.
/// </summary>
public sealed class DailyRewards_UI : Behaviour
{
    public const string CurrentStreakKey = "CurrentStreak";
    public const string LastClaimTimeKey = "LastClaimTime";

    private const float TweenSeconds = 0.2f;
    private static readonly Color Claimed = new(1, 1, 1, 0.3f);
    private static readonly Color Open = new(1, 1, 1, 1);

    private bool _canClaimReward;
    private CharacterWindowUI? _shop;

    public CharactersData? CharactersData { get; set; }

    /// <summary>Row i is paid on day i + 1 of a streak; at least one row.</summary>
    public List<DailyReward> Rewards { get; set; } = [];

    /// <summary>One per day shown, each with an <see cref="Outline"/> marking the day that can be claimed.</summary>
    public List<Image> RewardsImages { get; set; } = [];

    /// <summary>Entry i shows the amount of row i.</summary>
    public List<Label> RewardTexts { get; set; } = [];

    /// <summary>The clock whose local time dates the claims.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Whether a claim is possible now; computed at each evaluation.</summary>
    public bool CanClaimReward => _canClaimReward;

    private static int _currentStreak
    {
        get => Prefs.GetInt(CurrentStreakKey, 0);
        set => Prefs.SetInt(CurrentStreakKey, value);
    }

    // Kept as text in the current culture's general date-and-time form, which devices already hold.
    private static DateTime? _lastClaimTime
    {
        get
        {
            var text = Prefs.GetString(LastClaimTimeKey, "");
            if (string.IsNullOrEmpty(text)) return null;
            if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var time)) return time;
            // Written under another culture: nothing to measure the streak by, so it counts as no claim.
            Debug.LogWarning($"Unreadable {LastClaimTimeKey} '{text}'; treated as no claim.");
            return null;
        }
        set
        {
            if (value is { } time) Prefs.SetString(LastClaimTimeKey, time.ToString("G", CultureInfo.CurrentCulture));
            else Prefs.DeleteKey(LastClaimTimeKey);
        }
    }

    private DateTime LocalNow => Clock.GetLocalNow().DateTime;

    protected override void Awake()
    {
        Subscribe();
        Transform.TweenScale(0f, TweenSeconds);
    }

    // A shop built after the panel in the same scene exists by now.
    protected override void Start() => Subscribe();

    protected override void OnDestroy()
    {
        if (_shop is null) return;
        _shop.OnShopClosed -= Activate;
        _shop.OnCharacterSelected -= Activate;
    }

    /// <summary>Pays today's row; bound to the claim button. Nothing while no claim is possible.</summary>
    public void ClaimReward()
    {
        if (!_canClaimReward || Rewards.Count == 0) return;
        var streak = _currentStreak;
        var reward = Rewards[streak];
        // The grant is kept on the device until the economy takes it, so the streak can move on at once.
        if (reward.Type == DailyReward.RewardType.Skin)
        {
            if (CharactersData is { Count: > 0 } characters)
                PlayerEconomy.PayItem(characters.Characters.GetAt(Random.Range(0, characters.Count)).Key);
        }
        else
        {
            PlayerEconomy.PayCurrency(reward.Amount);
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Claim {0} - {1}", reward.Type, reward.Amount));
        if (Ads.Instance.IsAlive()) Ads.Instance.ShowAd();
        _lastClaimTime = LocalNow;
        _currentStreak = (streak + 1) % Rewards.Count;
        // The grant is saved already; the claim that paid it must be too, or a restart pays it again.
        Prefs.Save();
        UpdateRewardsState();
    }

    private void Subscribe()
    {
        if (_shop is not null || CharacterWindowUI.Instance is not { } shop) return;
        _shop = shop;
        shop.OnShopClosed += Activate;
        shop.OnCharacterSelected += Activate;
    }

    private void Activate()
    {
        Transform.TweenScale(1f, TweenSeconds);
        UpdateRewardsState();
    }

    private void UpdateRewardsState()
    {
        _canClaimReward = true;
        // A table shortened since the last claim cannot pay the saved row: start the streak again.
        if (_currentStreak < 0 || _currentStreak >= Rewards.Count) _currentStreak = 0;
        if (_lastClaimTime is { } last)
        {
            var days = (LocalNow - last).TotalDays;
            if (days >= 2.0)
            {
                _lastClaimTime = null;
                _currentStreak = 0;
                Transform.TweenScale(1f, TweenSeconds);
            }
            else if (days < 1.0)
            {
                _canClaimReward = false;
                Transform.TweenScale(0f, TweenSeconds);
            }
        }
        UpdateRewardsUI();
    }

    private void UpdateRewardsUI()
    {
        var streak = _currentStreak;
        for (var i = 0; i < RewardsImages.Count; i++)
        {
            var image = RewardsImages[i];
            if (i == streak && image.GetComponent<Outline>() is { } outline) outline.Enabled = _canClaimReward;
            image.Color = i < streak ? Claimed : Open;
        }
        for (var i = 0; i < Rewards.Count && i < RewardTexts.Count; i++)
            RewardTexts[i].Text = string.Format(CultureInfo.InvariantCulture, "{0}", Rewards[i].Amount);
    }
}
