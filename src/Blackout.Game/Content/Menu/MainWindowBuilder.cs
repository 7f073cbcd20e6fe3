using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Localization;
using Blackout.Engine.UI;

namespace Blackout.Game.Content.Menu;

/// <summary>The multiplayer window's face: a column of buttons on the left under the title, and its settings button at the top right.</summary>
public static class MainWindowBuilder
{
    /// <summary>The window's parts, for the menu scene to wire.</summary>
    public readonly record struct Parts(GameObject Object, Button QuickGame, Button Lobbies, Button Skins, Button SkinsAfterClose, Button Quit, Button SettingsButton, Label PlayerName, Label Message);

    /// <summary>Builds the window over <paramref name="root"/>.</summary>
    public static Parts Build(Transform root)
    {
        var column = Ui.Create("MultiplayerWindow", root, Vector2.Zero, new Vector2(60, 250), new Vector2(420, 400));
        var c = column.Transform;
        var name = MenuLook.Text(c, "PlayerName", Vector2.Zero, Vector2.Zero, new Vector2(420, 30), "", 20, MenuLook.Muted, TextAlignment.Left);
        var quick = MenuLook.Button(c, "QuickGame", Vector2.Zero, new Vector2(0, 40), new Vector2(400, 78), Translations.Get("menu.quickgame"), MenuLook.Accent, 32);
        var lobbies = MenuLook.Button(c, "Lobbies", Vector2.Zero, new Vector2(0, 132), new Vector2(400, 62), Translations.Get("menu.lobbies"), MenuLook.Calm, 26);
        // The skins button only comes back after a lobby, so it sits last, under Quit.
        var quit = MenuLook.Button(c, "Quit", Vector2.Zero, new Vector2(0, 208), new Vector2(190, 50), Translations.Get("menu.quit"), MenuLook.Control, 22);
        var skins = MenuLook.Button(c, "Skins", Vector2.Zero, new Vector2(0, 272), new Vector2(400, 62), Translations.Get("menu.skins"), MenuLook.Calm, 26);
        // The same button for the shop to switch on when it is closed before a skin was chosen, which
        // would otherwise leave the menu without a way on. It lies under the other, which the window
        // brings back after a lobby.
        var again = MenuLook.Button(c, "SkinsAfterClose", Vector2.Zero, new Vector2(0, 272), new Vector2(400, 62), Translations.Get("menu.skins"), MenuLook.Calm, 26);
        again.GameObject.SetActive(false);
        again.Transform.SetSiblingIndex(skins.Transform.GetSiblingIndex());
        quit.OnClick.AddListener(Engine.Services.Application.Quit);
        var message = Ui.Create("Message", c, Vector2.Zero, new Vector2(0, 346), new Vector2(380, 54))
            .AddLabel(Translations.Get("menu.quickgame.failed"), 18, TextAlignment.TopLeft, MenuLook.Gold);
        var settings = SettingsButton(root, "SettingsButton");
        return new Parts(column.GameObject, quick, lobbies, skins, again, quit, settings, name, message);
    }

    /// <summary>The settings button at the top right, below the banner: three bars, as in the match.</summary>
    public static Button SettingsButton(Transform root, string name)
    {
        var button = MenuLook.Button(root, name, new Vector2(1, 0), new Vector2(-24, 76), new Vector2(60, 60), "", MenuLook.Control, 20);
        for (var i = 0; i < 3; i++)
            Ui.Create("Bar" + i, button.Transform, new Vector2(0.5f, 0), new Vector2(0, 18 + i * 10), new Vector2(28, 4)).AddImage(MenuLook.Ink).RaycastTarget = false;
        return button;
    }
}
