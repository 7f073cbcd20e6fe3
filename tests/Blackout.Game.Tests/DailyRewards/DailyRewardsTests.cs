/*
 * Checks the claim cycle of the daily reward panel: which row is due, when it can be claimed, what
 * it pays and what is saved. Panel builds it against a clock the test sets, and Activate closes
 * the shop, upon which the panel weighs the saved streak and claim time against that clock.
 * ClaimReward then pays the due row into the economy and moves the streak on. Tests steer the
 * outcome by moving the clock or by writing the preferences before the panel is built.
 */
using Blackout.TestHarness;
using System.Globalization;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Content.Menu;
using Blackout.Game.Data;
using Blackout.Game.Lobby;
using Blackout.Game.Tests.Shop;
using Blackout.Game.UI;

namespace Blackout.Game.Tests.DailyRewards;

/// <summary>
/// The panel next to a shop whose closing activates it, an economy without services (currency rewards
/// add up on the device), and the en-US culture the saved claim time is written in.
/// </summary>
public sealed class DailyRewardsTests : IDisposable
{
    private static readonly DateTime Ten = new(2024, 5, 3, 10, 0, 0);
    /// <summary>
    /// The amounts differ so that a balance tells which row was paid. The streak is an index into
    /// these rows, so 0 to 2 are valid.
    /// </summary>
    private static readonly DailyReward[] Week =
    [
        new() { Type = DailyReward.RewardType.Currency, Amount = 50 },
        new() { Type = DailyReward.RewardType.Currency, Amount = 75 },
        new() { Type = DailyReward.RewardType.Currency, Amount = 120 },
    ];

    private readonly EngineRuntime _runtime = EngineRuntime.Create();
    /// <summary>
    /// Read before the constructor body switches to en-US, so Dispose can put the earlier culture
    /// back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly LoggedErrors _errors = new();
    private readonly ManualClock _clock = new(Ten);
    private readonly PlayerEconomy _economy;
    private readonly CharacterWindowUI _shop;

    public DailyRewardsTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Prefs.Use(new PrefsStore(null));
        _economy = new GameObject("Economy").AddComponent<PlayerEconomy>();
        var canvas = Ui.CreateCanvas();
        _shop = ShopBuilder.Build(canvas.Transform, ShopFixture.CatalogueForTests);
    }

    public void Dispose()
    {
        try
        {
            // The shop listens to the economy's static refresh event; left alive it would answer later tests.
            EngineObject.Destroy(_shop.GameObject);
            _runtime.Step(0f);
            CultureInfo.CurrentCulture = _culture;
            _runtime.Dispose();
        }
        finally { _errors.Dispose(); }
    }

    private DailyRewards_UI Panel(IReadOnlyList<DailyReward>? rewards = null)
    {
        var panel = DailyRewardsBuilder.Build(_shop.Transform.Parent!, ShopFixture.CatalogueForTests, rewards ?? Week, _clock);
        _runtime.Step(3, 0.1f);
        return panel;
    }

    private void Activate() { _shop.CloseWindow(); _runtime.Step(3, 0.1f); }

    private static float Scale(DailyRewards_UI panel) => panel.Transform.LocalScale.X;

    /// <summary>
    /// The outline marks the row that can be claimed now; a locked panel has none on the next row
    /// either.
    /// </summary>
    private static bool[] Outlines(DailyRewards_UI panel) => [.. panel.RewardsImages.Select(i => i.GetComponent<Outline>()!.Enabled)];

    /// <summary>
    /// Rows already claimed in the current round are faded to 0.3, the rest stay at 1.
    /// </summary>
    private static float[] Alphas(DailyRewards_UI panel) => [.. panel.RewardsImages.Select(i => i.Color.A)];

    [Fact]
    public void A_new_panel_stays_hidden_until_activated_and_the_first_day_is_claimable()
    {
        var panel = Panel();
        Assert.Equal(0f, Scale(panel));

        Activate();

        Assert.Equal(1f, Scale(panel));
        Assert.True(panel.CanClaimReward);
        Assert.Equal([true, false, false], Outlines(panel));
        Assert.Equal([1f, 1f, 1f], Alphas(panel));
        Assert.Equal(["50", "75", "120"], panel.RewardTexts.Select(t => t.Text));
    }

    [Fact]
    public void A_claim_pays_the_row_saves_the_streak_and_time_and_locks_the_panel()
    {
        var panel = Panel();
        Activate();

        panel.ClaimReward();
        _runtime.Step(3, 0.1f);
        // The panel is locked by now, so this second claim must change nothing: the balance stays
        // at 50 and the streak at 1.
        panel.ClaimReward();

        Assert.Equal(50, _economy.Balance);
        Assert.Equal(1, Prefs.GetInt(DailyRewards_UI.CurrentStreakKey));
        // The culture's general form (short date, long time).
        var saved = Prefs.GetString(DailyRewards_UI.LastClaimTimeKey);
        // Only the part before the AM/PM mark is compared, because the kind of space in front of
        // it depends on the culture data installed. The parse below covers the whole string.
        Assert.StartsWith("5/3/2024 10:00:00", saved, StringComparison.Ordinal);
        Assert.Equal(Ten, DateTime.Parse(saved, CultureInfo.CurrentCulture));
        Assert.Contains("Claim Currency - 50", _errors.Log.Messages(LogLevel.Info));
        Assert.False(panel.CanClaimReward);
        Assert.Equal(0f, Scale(panel));
        Assert.False(Outlines(panel)[1]);
    }

    /// <summary>
    /// Columns are the time since the claim, claimable, streak, whether the claim time is kept, and
    /// the row alphas. Elapsed time counts, not the date: 23:59:59 later is already May 4 but still
    /// locked. From 24 h the next row is due, and from 48 h the streak falls to 0 and the saved
    /// time is removed.
    /// </summary>
    public static TheoryData<TimeSpan, bool, int, bool, float[]> AfterAClaimAtTen => new()
    {
        { new TimeSpan(23, 59, 59), false, 1, true, [0.3f, 1f, 1f] },
        { TimeSpan.FromDays(1), true, 1, true, [0.3f, 1f, 1f] },
        { new TimeSpan(1, 23, 59, 59), true, 1, true, [0.3f, 1f, 1f] },
        { TimeSpan.FromDays(2), true, 0, false, [1f, 1f, 1f] },
        { TimeSpan.FromDays(9), true, 0, false, [1f, 1f, 1f] },
        // The clock set back before the claim.
        { TimeSpan.FromHours(-3), false, 1, true, [0.3f, 1f, 1f] },
    };

    [Theory]
    [MemberData(nameof(AfterAClaimAtTen))]
    public void An_activation_after_a_claim_locks_within_a_day_and_breaks_the_streak_from_two(TimeSpan later, bool claimable, int streak, bool keepsClaimTime, float[] alphas)
    {
        var panel = Panel();
        Activate();
        panel.ClaimReward();

        _clock.LocalNow = Ten + later;
        Activate();

        Assert.Equal(claimable, panel.CanClaimReward);
        Assert.Equal(claimable ? 1f : 0f, Scale(panel));
        Assert.Equal(streak, Prefs.GetInt(DailyRewards_UI.CurrentStreakKey));
        Assert.Equal(keepsClaimTime, Prefs.HasKey(DailyRewards_UI.LastClaimTimeKey));
        Assert.Equal(alphas, Alphas(panel));
        // The streak doubles as the index of the due row: row 1 while the streak holds, row 0 once
        // it is broken.
        Assert.Equal(claimable, Outlines(panel)[streak]);
    }

    [Fact]
    public void The_last_row_wraps_to_the_first_without_a_reset()
    {
        // Saved as a device wrote it: row 2 is due, the day before's claim in the culture's general form.
        Prefs.SetInt(DailyRewards_UI.CurrentStreakKey, 2);
        // From 9:00 on May 2 to 10:00 on May 3 is 25 h, inside the window of one to two days, so
        // row 2 is due and the streak holds.
        Prefs.SetString(DailyRewards_UI.LastClaimTimeKey, "5/2/2024 9:00:00 AM");
        var panel = Panel();
        Activate();
        Assert.True(panel.CanClaimReward);
        Assert.Equal([0.3f, 0.3f, 1f], Alphas(panel));

        panel.ClaimReward();
        Assert.Equal(0, Prefs.GetInt(DailyRewards_UI.CurrentStreakKey));
        // Exactly 24 h after the claim of row 2, the earliest moment row 0 can be claimed. The
        // total is therefore 120 + 50 and the streak ends at 1.
        _clock.LocalNow = Ten.AddDays(1);
        Activate();
        panel.ClaimReward();

        Assert.Equal(120 + 50, _economy.Balance);
        Assert.Equal(1, Prefs.GetInt(DailyRewards_UI.CurrentStreakKey));
    }

    [Theory]
    [InlineData(DailyRewards_UI.LastClaimTimeKey, "not a date")]
    [InlineData(DailyRewards_UI.CurrentStreakKey, "7")]
    public void Unusable_saved_state_leaves_the_shop_event_whole_and_the_first_day_claimable(string key, string value)
    {
        // A streak of 7 lies past the last row, index 2. It is stored as an integer because the
        // streak is read with GetInt.
        if (key == DailyRewards_UI.CurrentStreakKey) Prefs.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
        else Prefs.SetString(key, value);
        var panel = Panel();
        var heard = 0;
        // Added after the panel is built: an exception in an earlier handler of an event keeps
        // later ones from running, so a count of 1 shows the panel's handler returned normally.
        _shop.OnShopClosed += () => heard++;

        Activate();
        panel.ClaimReward();

        Assert.Equal(1, heard);
        Assert.Equal(50, _economy.Balance);
        Assert.Empty(_errors.Log.Messages(LogLevel.Error));
    }
}
