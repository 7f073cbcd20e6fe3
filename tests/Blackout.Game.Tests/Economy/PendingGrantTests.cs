using Blackout.Cloud.Authentication;
using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Game.Content.Menu;
using Blackout.Game.Data;
using Blackout.Game.Tests.DailyRewards;
using Blackout.Game.UI;

namespace Blackout.Game.Tests.Economy;

/// <summary>
/// Rewards earned while the economy cannot take them: the services stopped in the middle of a claim,
/// an answer lost after the service paid, the game restarted with a reward still owed. Each is paid,
/// once. A restart is a new economy and a fresh preferences store read from the same file. Only the
/// economy's own errors count: a shop left listening by an earlier test may fail its balance read here.
/// </summary>
public sealed class PendingGrantTests : EconomyFixture
{
    private string PrefsFile => Path.Combine(ServicesHost.Directory, "prefs.json");

    private void Restart(PlayerEconomy economy)
    {
        EngineObject.Destroy(economy.GameObject);
        Runtime.Step(0f);
        Prefs.Use(new PrefsStore(PrefsFile));
    }

    // Each second's retry, if one is due, is answered and handled before the next second.
    private void Advance(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f)
        {
            Runtime.Step(1f);
            Settle();
        }
    }

    private string[] EconomyErrors => [.. Errors.Where(e => !e.Contains("CharacterWindowUI.ReadBalance", StringComparison.Ordinal))];

    private string[] Unpaid => [.. Log.Messages(LogLevel.Warning).Where(w => w.StartsWith("Reward not paid yet", StringComparison.Ordinal))];

    private DailyRewards_UI ClaimablePanel(int amount)
    {
        var canvas = Engine.UI.Ui.CreateCanvas();
        var shop = ShopBuilder.Build(canvas.Transform, Shop.ShopFixture.CatalogueForTests);
        var panel = DailyRewardsBuilder.Build(canvas.Transform, Shop.ShopFixture.CatalogueForTests,
            [new() { Type = DailyReward.RewardType.Currency, Amount = amount }, new() { Type = DailyReward.RewardType.Currency, Amount = 1 }],
            new ManualClock(new DateTime(2024, 5, 3, 10, 0, 0)));
        shop.CloseWindow();
        Runtime.Step(3, 0.1f);
        Assert.True(panel.CanClaimReward);
        return panel;
    }

    [Fact]
    public void A_daily_claim_while_the_services_are_down_is_paid_once_they_are_back()
    {
        Prefs.Use(new PrefsStore(PrefsFile));
        var economy = SignedInEconomy();
        Complete(economy.Refresh());
        var panel = ClaimablePanel(50);
        ServicesHost.Stop();

        panel.ClaimReward();
        Complete(economy.DeliverPendingGrants());

        // The claim went through and its reward is owed, on the device's disk as well.
        Assert.False(panel.CanClaimReward);
        Assert.Equal(1, Prefs.GetInt(DailyRewards_UI.CurrentStreakKey));
        Assert.Equal(50, Assert.Single(PendingGrants.All).Amount);
        Assert.Contains(Assert.Single(PendingGrants.All).Id, File.ReadAllText(PrefsFile), StringComparison.Ordinal);
        Assert.Equal(150, economy.Balance);

        // Each failed retry waits twice as long as the one before.
        StepUntil(() => Unpaid.Length >= 3, 1f);
        Assert.Equal(["Reward not paid yet, retried in 2 s", "Reward not paid yet, retried in 4 s", "Reward not paid yet, retried in 8 s"],
            Unpaid.Take(3).Select(w => w[..w.IndexOf(':', StringComparison.Ordinal)]));

        ServicesHost.Start();
        StepUntil(() => PendingGrants.All.Count == 0, 0.5f);
        Advance(300);

        Assert.Equal(150, ServiceBalance(economy));
        Assert.Equal(150, economy.Balance);
        Assert.Empty(EconomyErrors);
    }

    // The service paid but its answer never arrived: the resend carries the same grant id.
    [Fact]
    public void A_win_reward_whose_answer_was_lost_is_resent_and_paid_once()
    {
        using var handler = new LosingAnswers(1, Requests.NewHandler());
        var economy = SignedInEconomy(handler: handler);
        Complete(economy.Refresh());

        Complete(economy.IncrementBalance(100));
        Assert.Single(PendingGrants.All);
        Assert.Equal(200, ServiceBalance(economy));

        StepUntil(() => PendingGrants.All.Count == 0, 0.5f);
        Advance(60);

        Assert.Equal(200, ServiceBalance(economy));
        Assert.Equal(200, economy.Balance);
        Assert.Empty(EconomyErrors);
    }

    [Fact]
    public void Rewards_owed_when_the_game_stops_are_paid_after_the_next_start_and_sign_in()
    {
        Prefs.Use(new PrefsStore(PrefsFile));
        var tokens = new MemorySessionTokenStore();
        var economy = SignedInEconomy(tokens: tokens);
        Complete(economy.Refresh());
        var player = economy.Services!.Authentication.PlayerId;
        ServicesHost.Stop();
        Complete(economy.IncrementBalance(100));
        Complete(economy.AddItem("Nurse"));
        Assert.Equal(2, PendingGrants.All.Count);

        Restart(economy);
        ServicesHost.Start();
        var restarted = SignedInEconomy(tokens: tokens);
        Assert.Equal(player, restarted.Services!.Authentication.PlayerId);
        Complete(restarted.Refresh());
        StepUntil(() => PendingGrants.All.Count == 0 && restarted.InventoryItems.Count == 1);
        Advance(300);

        Assert.Equal(200, ServiceBalance(restarted));
        Assert.Equal("Nurse", Assert.Single(restarted.InventoryItems).InventoryItemId);
        Assert.Empty(EconomyErrors);
    }

    // A device that never reached the services keeps what it earned, shows it after a restart, and
    // pays it into the cloud at its first sign-in. A claim with no economy at all is kept the same way.
    [Fact]
    public void Without_services_the_earned_balance_survives_a_restart_and_is_paid_at_the_first_sign_in()
    {
        Prefs.Use(new PrefsStore(PrefsFile));
        ClaimablePanel(50).ClaimReward();
        var offline = new GameObject("Economy").AddComponent<PlayerEconomy>();
        Complete(offline.IncrementBalance(25));
        Assert.Equal(75, offline.Balance);

        Restart(offline);
        var again = new GameObject("Economy").AddComponent<PlayerEconomy>();
        Assert.Equal(75, again.Balance);

        Restart(again);
        var online = SignedInEconomy();
        Complete(online.Refresh());
        StepUntil(() => PendingGrants.All.Count == 0);

        Assert.Equal(175, ServiceBalance(online));
        Assert.Equal(175, online.Balance);
        Assert.Empty(EconomyErrors);
    }

    /// <summary>Forwards every call, but drops the answers of the first <paramref name="count"/> increments after the service handled them.</summary>
    private sealed class LosingAnswers(int count, HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        private int _left = count;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var response = await base.SendAsync(request, cancellationToken);
            if (_left == 0 || !request.RequestUri!.AbsolutePath.EndsWith("/increment", StringComparison.Ordinal)) return response;
            _left--;
            response.Dispose();
            throw new HttpRequestException("The connection was reset.");
        }
    }
}
