using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Engine.Localization;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.Data;
using Blackout.Game.Lobby;

namespace Blackout.Game.Content.Menu;

/// <summary>
/// The skin shop screen: a dark panel over a shade, the balance with its coin at the top right, a
/// close button, and a row of skin cards (turning model on a lit stage, name, action button) that the
/// window fills from the first economy refresh. Built hidden (scale 0, content off); the menu opens it.
/// </summary>
public static class ShopBuilder
{
    private static readonly Vector2 CardSize = new(180, 430);

    /// <summary>Builds the shop over the menu's canvas with the game's skin catalogue.</summary>
    /// <remarks>
    /// The menu scene still sets the window's menu references: Multiplayer, OpenSinglePlayerMenu,
    /// Authentificate, GameAdObject, MultiplayerSettingsButton and ObjectsToDisable.
    /// </remarks>
    public static CharacterWindowUI Build(Transform canvasParent) => Build(canvasParent, GameContent.Characters);

    /// <summary>Builds the shop over <paramref name="canvasParent"/> with <paramref name="characters"/> as the catalogue.</summary>
    public static CharacterWindowUI Build(Transform canvasParent, CharactersData characters)
    {
        var root = Ui.CreateStretched("CharacterWindow", canvasParent);
        root.AddImage(MenuLook.Shade);
        root.Transform.LocalScale = Vector3.Zero;

        var panel = Ui.Create("Panel", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1210, 600));
        panel.AddImage(Color.White, MenuLook.Panel, MenuLook.Radius);
        var header = panel.Transform;

        var title = MenuLook.Text(header, "Title", Vector2.Zero, new Vector2(30, 22), new Vector2(400, 44), Translations.Get("shop.title"), 32, MenuLook.Ink, TextAlignment.Left);
        title.Style = FontStyle.Bold;
        MenuLook.Text(header, "Subtitle", Vector2.Zero, new Vector2(30, 64), new Vector2(600, 24), Translations.Get("shop.subtitle"), 17, MenuLook.Muted, TextAlignment.Left);

        var purse = Ui.Create("Balance", header, new Vector2(1, 0), new Vector2(-92, 26), new Vector2(190, 46));
        purse.AddImage(MenuLook.Control, MenuLook.Rounded, MenuLook.Radius);
        Ui.Create("Coin", purse.Transform, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(30, 30)).AddImage(Color.White, Sprites.Coin(64)).RaycastTarget = false;
        var money = Ui.Create("Amount", purse.Transform, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(128, 40)).AddLabel("0", 26, TextAlignment.Left, Color.White);
        money.Wrap = false;
        money.Style = FontStyle.Bold;

        var close = Ui.CreateButton("Close", header, new Vector2(1, 0), new Vector2(-26, 26), new Vector2(46, 46), "×", MenuLook.Control, MenuLook.Rounded, 30, MenuLook.Radius);

        var content = Ui.Create("Characters", header, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(1180, CardSize.Y));
        content.GameObject.AddComponent<CardRow>();
        content.GameObject.SetActive(false);

        var loading = MenuLook.Text(header, "Loading", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(500, 40), Translations.Get("shop.loading"), 24, MenuLook.Muted).GameObject;

        var buy = root.GameObject.AddComponent<AudioSource>(a => { a.Clip = MenuLook.Chime(); a.Volume = 0.8f; });
        var error = new GameObject("ErrorSound");
        error.Transform.SetParent(root.Transform, false);
        var errorSource = error.AddComponent<AudioSource>(a => { a.Clip = MenuLook.Buzz(); a.Volume = 0.8f; });

        var window = root.GameObject.AddComponent<CharacterWindowUI>(w =>
        {
            w.Characters = characters;
            w.PlayerCurrentMoney = money;
            w.CharacterTemplate = CardTemplate();
            w.CharactersContent = content.Transform;
            w.LoadingText = loading;
            w.BuySource = buy;
            w.ErrorSource = errorSource;
        });
        close.OnClick.AddListener(window.CloseWindow);
        return window;
    }

    /// <summary>One skin card; its <see cref="CharacterUI"/> is set up by the window.</summary>
    public static Template CardTemplate() => new("CharacterCard", card =>
    {
        var rect = card.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize));
        rect.AddImage(Color.White, MenuLook.Card, MenuLook.Radius);

        var stage = Ui.Create("Stage", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(CardSize.X - 20, 300));
        stage.AddImage(Color.White, MenuLook.Stage, 10).RaycastTarget = false;
        // Square and wider than the stage: the preview fits the model to its rectangle, and a tall one
        // would draw the figure small. Only the narrow figure itself shows past the stage's sides.
        var preview = Ui.Create("Preview", stage.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(290, 290));
        var holder = new GameObject("ModelHolder");
        holder.Transform.SetParent(preview.Transform, false);
        // The holder turns, so the preview draws from its own object without a turn of its own.
        preview.GameObject.AddComponent<ModelPreview>(p => { p.Model = preview.GameObject; p.TurnSpeed = 0; });

        var name = MenuLook.Text(card.Transform, "Name", new Vector2(0.5f, 0), new Vector2(0, 316), new Vector2(CardSize.X - 10, 36), "", 22, MenuLook.Ink);
        name.Style = FontStyle.Bold;

        var button = Ui.Create("Action", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(CardSize.X - 24, 52));
        button.AddImage(Color.White, MenuLook.ButtonFace, 10);
        var action = button.GameObject.AddComponent<Button>();
        action.Colors = MenuLook.Tints;
        MenuLook.AddClick(button.GameObject);
        // Clear of the coin at the left.
        var captionRect = Ui.CreateStretched("Caption", button.Transform);
        captionRect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(14, 0), new Vector2(-36, 0));
        var caption = captionRect.AddLabel("", 19, TextAlignment.Center, Color.White);
        caption.Wrap = false;
        caption.Style = FontStyle.Bold;
        caption.GameObject.AddComponent<Outline>(o => { o.EffectColor = new Color(0, 0, 0, 0.7f); o.Thickness = 1.5f; });
        var coin = Ui.Create("Coin", button.Transform, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(26, 26));
        coin.AddImage(Color.White, Sprites.Coin(64)).RaycastTarget = false;

        card.AddComponent<CharacterUI>(c =>
        {
            c.NameText = name;
            c.ActionText = caption;
            c.ActionButton = action;
            c.MoneyImage = coin.GameObject;
            c.ModelHolder = holder.Transform;
            c.RotationVector = new Vector3(0, 0.8f, 0);
            c.englishButtonText = ["Chosen", "Choose", "Buy"];
            c.russianButtonText = ["Выбран", "Выбрать", "Купить"];
        });
    });
}
