/*
 * Claims a skin reward against the real services host and checks that it lands in the inventory
 * without touching the balance. The player already owns "Doctor" and the catalogue holds nothing
 * else, so the grant can only be a duplicate.
 */
using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Content.Menu;
using Blackout.Game.Data;
using Blackout.Game.Tests.Economy;
using Blackout.Game.UI;
using Blackout.Game.Tests.Support;

namespace Blackout.Game.Tests.DailyRewards;

/// <summary>
/// xUnit creates one host for the class and passes it in; the base class then leaves its disposal
/// to xUnit.
/// </summary>
public sealed class SkinRewardTests(LoopbackServices cloud) : EconomyFixture(cloud), IClassFixture<LoopbackServices>
{
    [Fact]
    public void A_skin_reward_grants_a_catalogue_skin_even_one_already_owned_and_pays_no_currency()
    {
        Prefs.Use(new PrefsStore(null));
        var economy = SignedInEconomy();
        Complete(economy.AddItem("Doctor"));
        var catalogue = new CharactersData([KeyValuePair.Create("Doctor", new Template("Model/Doctor", _ => { }))]);
        var canvas = Ui.CreateCanvas();
        var shop = ShopBuilder.Build(canvas.Transform, catalogue);
        var panel = DailyRewardsBuilder.Build(canvas.Transform, catalogue, [new() { Type = DailyReward.RewardType.Skin, Amount = 1 }], new ManualClock(new DateTime(2024, 5, 3, 10, 0, 0)));
        shop.CloseWindow();
        Runtime.Step(3, 0.1f);

        panel.ClaimReward();
        // The grant comes back through later frames, so wait until it joins the copy added above.
        StepUntil(() => economy.InventoryItems.Count >= 2, "the granted skin");

        Assert.Equal(["Doctor", "Doctor"], economy.InventoryItems.Select(i => i.InventoryItemId));
        Assert.Equal(100, ServiceBalance(economy));
        Assert.Contains("Claim Skin - 1", Log.Messages(LogLevel.Info));
        // With a single row the streak wraps from 0 straight back to 0.
        Assert.Equal(0, Prefs.GetInt(DailyRewards_UI.CurrentStreakKey));
        Assert.Equal("1", panel.RewardTexts[0].Text);
        Assert.Empty(Errors);
        foreach (var window in EngineObject.FindObjectsByType<Game.Lobby.CharacterWindowUI>(includeInactive: true)) EngineObject.Destroy(window.GameObject);
    }
}
