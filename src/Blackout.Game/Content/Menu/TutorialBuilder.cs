using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Localization;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.Lobby;
using Blackout.Game.Tutorial;

namespace Blackout.Game.Content.Menu;

/// <summary>
/// The first-run tutorial over the menu, on a canvas of its own above the shop: a welcome card, a
/// hint under the shop while the player picks a skin, and a note beside quick game and the lobbies.
/// </summary>
public static class TutorialBuilder
{
    private const int SortOrder = 20;

    /// <summary>Builds the tutorial; the welcome's button, the choice of a skin and the shop's close move it on.</summary>
    public static TutorialAnimator Build(CharacterWindowUI shop)
    {
        var canvas = Ui.CreateCanvas("TutorialCanvas", sortOrder: SortOrder);
        var root = canvas.Transform;

        var first = Ui.CreateStretched("Welcome", root);
        first.AddImage(MenuLook.Shade);
        var card = Ui.Create("Card", first.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300));
        card.AddImage(Color.White, MenuLook.Panel, MenuLook.Radius);
        var title = MenuLook.Text(card.Transform, "Title", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(560, 44), Translations.Get("tutorial.welcome.title"), 32, MenuLook.Ink);
        title.Style = FontStyle.Bold;
        Ui.Create("Text", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 86), new Vector2(520, 110))
            .AddLabel(Translations.Get("tutorial.welcome.text"), 21, TextAlignment.Center, MenuLook.Muted);
        var ok = MenuLook.Button(card.Transform, "Ok", new Vector2(0.5f, 1), new Vector2(-90, -26), new Vector2(220, 56), Translations.Get("tutorial.ok"), MenuLook.Accent, 22);
        var skipFirst = MenuLook.Button(card.Transform, "Skip", new Vector2(0.5f, 1), new Vector2(130, -26), new Vector2(160, 56), Translations.Get("tutorial.skip"), MenuLook.Control, 20);

        var second = Ui.Create("PickSkin", root, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(820, 42));
        second.AddImage(MenuLook.Accent.WithAlpha(0.92f), MenuLook.Rounded, MenuLook.Radius);
        var hint = MenuLook.Text(second.Transform, "Text", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(640, 36), Translations.Get("tutorial.skin"), 20, Color.White, TextAlignment.Left);
        hint.Style = FontStyle.Bold;
        hint.ShrinkToFit = true;
        var skipSecond = MenuLook.Button(second.Transform, "Skip", new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(130, 32), Translations.Get("tutorial.skip"), MenuLook.Control, 17);

        // Below the daily rewards, which open at the same moment, and right of the buttons it speaks of.
        var third = Ui.Create("Play", root, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(400, 150));
        third.AddImage(Color.White, MenuLook.Panel, MenuLook.Radius);
        Ui.Create("Text", third.Transform, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(370, 76))
            .AddLabel(Translations.Get("tutorial.play"), 19, TextAlignment.Center, MenuLook.Ink);
        var gotIt = MenuLook.Button(third.Transform, "GotIt", new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(200, 46), Translations.Get("tutorial.gotit"), MenuLook.Calm, 20);

        var tutorial = canvas.GameObject.AddComponent<TutorialAnimator>(t =>
        {
            t.FirstTutorial = first.GameObject;
            t.SecondTutorial = second.GameObject;
            t.ThirdTutorial = third.GameObject;
        });
        ok.OnClick.AddListener(tutorial.OnMenuOpened);
        foreach (var skip in (Button[])[skipFirst, skipSecond, gotIt]) skip.OnClick.AddListener(tutorial.CancelTutorial);
        shop.OnCharacterSelected += () => { if (tutorial.IsAlive()) tutorial.OnCharacterSelected(); };
        shop.OnShopClosed += () => { if (tutorial.IsAlive()) tutorial.OnShopClosed(); };
        return tutorial;
    }

    /// <summary>With no skin cards offline, the skin step points at the offline window's Play instead.</summary>
    public static void UseOfflineHint(TutorialAnimator? tutorial)
    {
        if (!tutorial.IsAlive() || tutorial.SecondTutorial?.Transform.Find("Text")?.GameObject.GetComponent<Label>() is not { } hint) return;
        hint.Text = Translations.Get("tutorial.offline");
    }
}
