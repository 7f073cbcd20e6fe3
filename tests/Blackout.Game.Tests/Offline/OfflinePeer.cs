using Blackout.Engine;
using Blackout.Engine.Scenes;
using Blackout.Game.Content;
using Blackout.Game.Content.Menu;
using Blackout.Game.Lobby;
using Blackout.Game.Network;
using Blackout.Game.Objects.Player;
using Blackout.Game.Objects.Player.Bot;
using Blackout.Game.SDK.Analytics;
using Blackout.Game.UI;
using Blackout.Net;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Offline;

/// <summary>Runs inside one device: the menu scene and the offline match started from its window.</summary>
public static class OfflinePeer
{
    private sealed class Recorder : IAnalyticsService
    {
        public List<(string Name, string? Parameters)> Events { get; } = [];

        public void Activate(AnalyticsConfiguration configuration) { }

        public void ReportEvent(string name, string? parametersJson) => Events.Add((name, parametersJson));
    }

    private static readonly Recorder Reports = new();

    private static NetworkManager Manager => MenuSceneBuilder.FindNetworkObject()!;

    /// <summary>Opens the menu on the test maps, with the map picker on <paramref name="map"/> and the panel shown.</summary>
    public static void OpenMenu(string map)
    {
        AnalyticsEventManager.Service = Reports;
        // Nothing answers there: the menu's sign-in fails and keeps retrying, as on a device offline.
        LobbyManager.ServicesAddress = new Uri("http://127.0.0.1:1/");
        GameContent.Register(Path.Combine(AppContext.BaseDirectory, "TestMaps"));
        SceneManager.Current.LoadSceneNow(MenuSceneBuilder.SceneName);
        PeerAgent.Step(1f / 60f);
        MapWindowUI.Instance!.UpdateMap(map);
        SinglePlayerUI.Instance!.OpenMenu();
    }

    public static void PressStart() => Window.GameObject.GetComponentInChildren<Engine.UI.Button>()!.OnClick.Invoke();

    private static SinglePlayerUI Window => SinglePlayerUI.Instance!;

    public static bool WindowShown => Window.GameObject.ActiveSelf;

    public static string ActiveScene => SceneManager.Current.ActiveScene.Name;

    public static (int Players, int Bots, bool Local) Match
        => (PlayerBehavior.Players.Count, PlayerBehavior.Players.Count(p => p.GetComponent<PlayerBot>() is not null), PlayerBehavior.LocalPlayer is not null);

    /// <summary>Network objects, lobby managers and authenticators / fake players on the persistent object.</summary>
    public static (int Managers, int Lobbies, bool Authenticator, bool Fake) Components
        => (EngineObject.FindObjectsByType<NetworkManager>().Count, EngineObject.FindObjectsByType<LobbyManager>().Count,
            Manager.GetComponent<LobbyAuthenticator>() is not null, Manager.GetComponent<FakePlayer>() is not null);

    /// <summary>The local player's lobby identity on the server: id, name, skin; and the catalogue's first skin.</summary>
    public static (string? Id, string? Name, string? Skin, string FirstSkin) LocalIdentity()
    {
        var connection = Manager.ClientManager.Connection;
        var player = ConnectionIdentity.GetPlayer(Manager.ServerManager.Clients[connection.ClientId]);
        string? Entry(string key) => player?.Data is { } d && d.TryGetValue(key, out var e) ? e.Value : null;
        return (player?.Id, Entry(LobbyManager.KEY_PLAYER_NAME), Entry(LobbyManager.KEY_PLAYER_CHARACTER), GameContent.Characters.Characters.GetAt(0).Key);
    }

    public static bool WearsFirstSkin => PlayerBehavior.LocalPlayer?.Model?.Template == GameContent.Characters.Characters.GetAt(0).Value;

    public static string[] Reported(string name) => [.. Reports.Events.Where(e => e.Name == name).Select(e => e.Parameters ?? "none")];

    public static (bool Server, bool Client) Running => (Manager.IsServerStarted, Manager.IsClientStarted);

    public static void StopServer() => Manager.ServerManager.StopConnection(sendDisconnectMessages: true);

    /// <summary>An online connect without services: it fails at the relay join, after fixing the identity components.</summary>
    public static void ConnectOnline() => Manager.GetComponent<ConnectionConntroller>()!.Connect("");

    public static bool AuthenticatorRegistered => Manager.ServerManager.Authenticator is LobbyAuthenticator { IsDestroyPending: false };

    public static string[] Errors() => PeerAgent.Errors();
}
