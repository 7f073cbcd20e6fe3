using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Localization;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Rendering;
using Blackout.Engine.Tweens;
using Blackout.Engine.UI;
using Blackout.Game.Data;
using Blackout.Game.UI;

namespace Blackout.Game.Content.Menu;

/// <summary>
/// The daily rewards panel: a week of day tiles (coins, the last one a random skin) with their
/// amounts, the claimable day outlined in gold, and the claim button. Built at full size; the panel
/// shrinks itself to hidden when it starts.
/// </summary>
public static class DailyRewardsBuilder
{
    private static readonly Vector2 TileSize = new(100, 132);
    private const float TileSpacing = 12;

    /// <summary>The week: growing coin rewards and a skin on the seventh day.</summary>
    public static IReadOnlyList<DailyReward> DefaultRewards { get; } =
    [
        new() { Type = DailyReward.RewardType.Currency, Amount = 50 },
        new() { Type = DailyReward.RewardType.Currency, Amount = 75 },
        new() { Type = DailyReward.RewardType.Currency, Amount = 100 },
        new() { Type = DailyReward.RewardType.Currency, Amount = 125 },
        new() { Type = DailyReward.RewardType.Currency, Amount = 150 },
        new() { Type = DailyReward.RewardType.Currency, Amount = 200 },
        new() { Type = DailyReward.RewardType.Skin, Amount = 1 },
    ];

    /// <summary>Builds the panel over the menu's canvas with the game's catalogue and the default week.</summary>
    /// <remarks>Build it after the shop (or in the same scene): it follows the shop's close and choice events.</remarks>
    public static DailyRewards_UI Build(Transform canvasParent) => Build(canvasParent, GameContent.Characters, DefaultRewards);

    /// <summary>Puts the panel away until the shop next closes or a skin is chosen.</summary>
    public static void Hide(DailyRewards_UI panel) => panel.Transform.TweenScale(0f, 0.2f);

    /// <summary>Builds the panel with an explicit catalogue and reward table.</summary>
    public static DailyRewards_UI Build(Transform canvasParent, CharactersData characters, IReadOnlyList<DailyReward> rewards, TimeProvider? clock = null)
    {
        var width = rewards.Count * TileSize.X + (rewards.Count - 1) * TileSpacing + 60;
        var panel = Ui.Create("DailyRewards", canvasParent, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(MathF.Max(width, 460), 330));
        panel.AddImage(Color.White, MenuLook.Panel, MenuLook.Radius);

        var title = MenuLook.Text(panel.Transform, "Title", new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(500, 40), Translations.Get("rewards.title"), 30, MenuLook.Ink);
        title.Style = FontStyle.Bold;
        MenuLook.Text(panel.Transform, "Hint", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(600, 24), Translations.Get("rewards.hint"), 16, MenuLook.Muted);

        // Icon and tile in one picture at the tile's own size, so dimming a claimed day dims both.
        var tileShape = MenuLook.Shaded(Sprites.RoundedRect((int)TileSize.X, (int)TileSize.Y, MenuLook.Radius), Color.FromHex("2A303B"), Color.FromHex("171B22"), "daily-tile");
        var coinTile = MenuLook.Compose(tileShape, Sprites.Coin(96), new RectF(25, 32, 50, 50), "daily-coin");
        var skinTile = MenuLook.Compose(tileShape, MenuLook.Figure(96, Color.FromHex("B58CFF")), new RectF(24, 30, 52, 52), "daily-skin");
        var images = new List<Image>();
        var texts = new List<Label>();
        var left = -(rewards.Count * TileSize.X + (rewards.Count - 1) * TileSpacing) / 2 + TileSize.X / 2;
        for (var i = 0; i < rewards.Count; i++)
        {
            var tile = Ui.Create($"Day{i + 1}", panel.Transform, new Vector2(0.5f, 0), Vector2.Zero, TileSize);
            tile.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(left + i * (TileSize.X + TileSpacing), 96), TileSize);
            var image = tile.AddImage(Color.White, rewards[i].Type == DailyReward.RewardType.Skin ? skinTile : coinTile);
            image.RaycastTarget = false;
            var outline = tile.GameObject.AddComponent<Outline>(o => { o.EffectColor = MenuLook.Gold; o.Thickness = 3; });
            outline.Enabled = false;
            images.Add(image);
            MenuLook.Text(tile.Transform, "Day", new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(TileSize.X, 20), string.Format(System.Globalization.CultureInfo.InvariantCulture, Translations.Get("rewards.day"), i + 1), 15, MenuLook.Muted);
            var amount = MenuLook.Text(tile.Transform, "Amount", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(TileSize.X, 28),
                rewards[i].Amount.ToString(System.Globalization.CultureInfo.InvariantCulture), 22, rewards[i].Type == DailyReward.RewardType.Skin ? Color.FromHex("D9C4FF") : MenuLook.Gold);
            amount.Style = FontStyle.Bold;
            texts.Add(amount);
        }

        var claim = Ui.Create("Claim", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(240, 56));
        claim.AddImage(Color.FromHex("3FA45B"), MenuLook.ButtonFace, 10);
        var caption = Ui.CreateStretched("Caption", claim.Transform).AddLabel(Translations.Get("rewards.claim"), 24, TextAlignment.Center, Color.White);
        caption.Style = FontStyle.Bold;
        var button = claim.GameObject.AddComponent<Button>();

        var daily = panel.GameObject.AddComponent<DailyRewards_UI>(d =>
        {
            d.CharactersData = characters;
            d.Rewards = [.. rewards.Select(r => new DailyReward { Type = r.Type, Amount = r.Amount })];
            d.RewardsImages = images;
            d.RewardTexts = texts;
            if (clock is not null) d.Clock = clock;
        });
        button.OnClick.AddListener(daily.ClaimReward);
        var later = MenuLook.Button(panel.Transform, "Later", new Vector2(1, 0), new Vector2(-16, 16), new Vector2(46, 46), "×", MenuLook.Control, 30);
        later.OnClick.AddListener(() => Hide(daily));
        return daily;
    }
}
