using Blackout.Cloud;
using Blackout.Cloud.Authentication;
using Blackout.Engine;
using Blackout.Engine.Input;
using Blackout.Engine.Scenes;
using Blackout.Engine.Services;
using Blackout.Game.Content;
using Blackout.Game.Content.Menu;
using Blackout.Game.InputWindow;
using Blackout.Game.Lobby;
using Blackout.Game.Objects.Player;
using Blackout.Game.Objects.Player.Bot;
using Blackout.Game.Tutorial;
using Blackout.Game.Tests.Support;
using Blackout.Game.UI;
using Blackout.Net.Exchange;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Lobby;

/// <summary>
/// One copy of the game inside a peer: the menu scene on the test maps against a services host, driven
/// through the screens' widgets, clicked where they are drawn.
/// </summary>
public static class RoadPeer
{
    private static readonly InFlightRequests Requests = new();

    private static LobbyManager Manager => LobbyManager.Instance!;

    /// <summary>
    /// Opens the menu as <paramref name="name"/>, whose gate signs in; the session and analytics files stay in
    /// <paramref name="folder"/>. The relay slot holds the in-memory transport on <paramref name="exchange"/>.
    /// </summary>
    public static void Open(string url, string folder, string name, MemoryExchange exchange)
    {
        Prefs.Use(new PrefsStore(null));
        Prefs.SetString(AuthenticateUI.PlayerNameKey, name);
        Prefs.SetInt(TutorialAnimator.TutorialKey, 1);
        GameContent.Register(Path.Combine(AppContext.BaseDirectory, "TestMaps"));
        MenuSceneBuilder.CreateNetworkObject(m => m.Services = new CloudServices(new Uri(url), new MemorySessionTokenStore(), Path.Combine(folder, name + "-analytics.jsonl"), Requests.NewHandler()),
            root => MemoryTransport.AddAsRelay(root, exchange));
        SceneManager.Current.LoadSceneNow(MenuSceneBuilder.SceneName);
        PeerAgent.Step(1f / 60f);
    }

    public static bool SignedIn => Manager.IsAuthenticated;

    /// <summary>No request of this copy is out and nothing is posted back to its frames.</summary>
    public static bool Idle => Requests.Count == 0 && PeerAgent.Runtime.Context.Pending == 0;

    /// <summary>What the menu's lobby button does once a skin is chosen: the browser comes on.</summary>
    public static void OpenLobbyWindow() => LobbyListUI.Instance!.GameObject.SetActive(true);

    public static void Click(string widget) => UiDriver.Click(Widget(widget));

    /// <summary>Answers the open input window with <paramref name="text"/> and Return.</summary>
    public static void Answer(string text) => LobbyScreensFixture.Answer(EngineObject.FindFirstObjectByType<UI_InputWindow>()!, text);

    public static string[] ListedLobbies => LobbyScreensFixture.RowTexts(LobbyListUI.Instance!);

    public static string[] RoomNames => Room is { } room ? LobbyScreensFixture.RowNames(room) : [];

    public static bool StartShown => Room?.StartButton?.GameObject.ActiveSelf ?? false;

    public static string? LobbyMap => Manager.JoinedLobby?.Data.TryGetValue(LobbyManager.KEY_MAP_NAME, out var map) == true ? map.Value : null;

    public static string ActiveScene => SceneManager.Current.ActiveScene.Name;

    /// <summary>Players and bots of the match as this peer sees them.</summary>
    public static (int Players, int Bots) Match => (PlayerBehavior.Players.Count, PlayerBehavior.Players.Count(p => p.GetComponent<PlayerBot>() is not null));

    /// <summary>Where this peer sees the other device's player.</summary>
    public static float[] OtherPlayer()
    {
        var other = PlayerBehavior.Players.Single(p => p != PlayerBehavior.LocalPlayer && p.GetComponent<PlayerBot>() is null);
        var at = other.Transform.Position;
        return [at.X, at.Y, at.Z];
    }

    /// <summary>Holds the forward key down (true) or lets it go.</summary>
    public static void Walk(bool on)
    {
        if (on) Engine.Input.Input.State.PressKey(KeyCode.W);
        else Engine.Input.Input.State.ReleaseKey(KeyCode.W);
    }

    public static string[] Errors() => PeerAgent.Errors();

    /// <summary>The peer's last log lines and what its screens show, for a failure's message.</summary>
    public static string Report() => string.Join("\n", PeerAgent.Log.Entries.DistinctBy(e => e.Message).TakeLast(40).Select(e => e.Level + " " + e.Message))
        + "\nroom: " + string.Join(", ", RoomNames) + "; scene: " + ActiveScene;

    private static LobbyUI? Room => EngineObject.FindFirstObjectByType<LobbyUI>();

    private static Component Widget(string name) => name switch
    {
        "Browser.Refresh" => LobbyListUI.Instance!.RefreshButton!,
        "Browser.Create" => LobbyListUI.Instance!.CreateLobbyButton!,
        "Form.Name" => LobbyCreateUI.Instance!.LobbyNameButton!,
        "Form.MaxPlayers" => LobbyCreateUI.Instance!.MaxPlayersButton!,
        "Form.Create" => LobbyCreateUI.Instance!.CreateButton!,
        "Room.NextMap" => Room!.MapWindowUI!.NextButton!,
        "Room.Start" => Room!.StartButton!,
        "Hud.Settings" => EngineObject.FindFirstObjectByType<PlayerUIController>()!.OpenSettingsButton!,
        "Hud.Leave" => EngineObject.FindFirstObjectByType<PlayerUIController>()!.LeaveButton!,
        _ when name.StartsWith("Row:", StringComparison.Ordinal) => LobbyListUI.Instance!.Rows.First(r => r.LobbyNameText!.Text == name[4..]).Button!,
        _ => throw new ArgumentException("No widget " + name, nameof(name)),
    };
}
