using Blackout.Engine.Input;
using Blackout.Engine.UI;
using Blackout.Game.Content.Menu;
using Blackout.Game.InputWindow;
using Blackout.Game.Lobby;
using Blackout.Game.Tests.Support;

namespace Blackout.Game.Tests.Lobby;

/// <summary>
/// The lobby screens of one device over the real services host. The device's player is the first
/// manager made, so it is the one the screens find; other players are managers without screens.
/// Frames run at 60 per second of game time, so the manager's timers go on as in play.
/// </summary>
public abstract class LobbyScreensFixture : LobbyFixture
{
    protected LobbyScreensFixture() => Canvas = Ui.CreateCanvas("MenuCanvas");

    protected Canvas Canvas { get; }

    /// <summary>The device signed in as <paramref name="name"/> and its screens after their first frame.</summary>
    protected (LobbyManager Me, LobbyScreensBuilder.Screens Screens) Device(string name = "Me")
    {
        var me = SignedIn(name).Manager;
        var screens = LobbyScreensBuilder.BuildAll(Canvas.Transform, new List<Map> { new("Catacombs", null), new("Bunker", null) });
        UiDriver.Frame();
        return (me, screens);
    }

    /// <summary>Switches the browser on, as the menu's lobby button does.</summary>
    protected static void OpenBrowser(LobbyScreensBuilder.Screens screens)
    {
        screens.Browser.GameObject.SetActive(true);
        UiDriver.Wait(0.3f);
    }

    /// <summary>Answers the open input window with <paramref name="text"/> typed over what it held, and Return.</summary>
    internal static void Answer(UI_InputWindow window, string text)
    {
        window.InputField!.Text = "";
        UiDriver.Type(text);
        UiDriver.Keys(KeyCode.Return);
    }

    /// <summary>The browser's rows as shown: "name players" each.</summary>
    internal static string[] RowTexts(LobbyListUI browser)
        => [.. browser.Rows.Select(r => r.LobbyNameText!.Text + " " + r.PlayersText!.Text)];

    /// <summary>The room's player names as shown.</summary>
    internal static string[] RowNames(LobbyUI room) => [.. room.Rows.Select(r => r.PlayerNameText!.Text)];
}
