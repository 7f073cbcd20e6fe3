using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.Scenes;
using Blackout.Engine.UI;
using Blackout.Game.Data;
using Blackout.Game.Lobby;
using Blackout.Game.Network;
using Blackout.Game.UI;
using Blackout.Net;

namespace Blackout.Game.Content.Menu;

/// <summary>
/// The menu scene: the persistent network object (built by the first load and kept across every later
/// one), a dark backdrop, a camera, the map choice and the single-player window.
/// </summary>
public static class MenuSceneBuilder
{
    /// <summary>The menu scene's name.</summary>
    public const string SceneName = "OfflineScene";

    /// <summary>Where the return to the menu finds the scene; only its file name counts.</summary>
    public const string ScenePath = "scenes/" + SceneName + ".scene";

    private static readonly Color Backdrop = new(0.03f, 0.03f, 0.045f);

    /// <summary>Registers the scene with the engine.</summary>
    public static void Register(CharactersData characters)
        => SceneManager.Register(SceneName, scene => Build(scene, characters));

    /// <summary>The persistent network object of this run, or none before the first menu load.</summary>
    public static NetworkManager? FindNetworkObject()
        => NetworkManager.Instance is { } manager && manager.GetComponent<ConnectionConntroller>() is not null ? manager : null;

    private static void Build(Scene scene, CharactersData characters)
    {
        DevelopmentStart.ActivateAnalytics();
        if (FindNetworkObject() is null) CreateNetworkObject();
        RenderSettings.Current.BackgroundColor = Backdrop;

        var camera = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        new GameObject("MapWindow").AddComponent<MapWindowUI>();

        var canvas = Ui.CreateCanvas("MenuCanvas");
        Ui.CreateStretched("Backdrop", canvas.Transform).AddImage(Backdrop);
        BuildSinglePlayerWindow(canvas.Transform, characters);
        // Until the skin shop sits in the menu, nothing ever shows its cards.
        canvas.GameObject.AddComponent<SinglePlayerOffer>();
    }

    private static void CreateNetworkObject()
    {
        var manager = NetworkRoot.Create();
        var root = manager.GameObject;
        // The connection controller takes the lobby manager from its own object, so that comes first.
        root.AddComponent<LobbyManager>();
        root.AddComponent<PlayerEconomy>();
        root.AddComponent<ConnectionConntroller>();
        root.AddComponent<OfflineScene>(o => o.OfflineScenePath = ScenePath);
    }

    private static void BuildSinglePlayerWindow(Transform parent, CharactersData characters)
    {
        var panel = Ui.Create("SinglePlayerWindow", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 260));
        panel.AddImage(new Color(0.09f, 0.08f, 0.1f, 0.95f), Sprites.RoundedRect(64, 64, 16), 16);
        Ui.Create("Title", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(420, 48))
            .AddLabel("Single player", 34, TextAlignment.Center, new Color(0.9f, 0.85f, 0.8f));
        Ui.Create("Hint", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(420, 32))
            .AddLabel("No connection? Play against bots.", 20, TextAlignment.Center, new Color(0.65f, 0.62f, 0.6f));
        var start = Ui.CreateButton("StartButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(240, 64),
            "Start", new Color(0.55f, 0.12f, 0.1f), Sprites.RoundedRect(64, 64, 16), 30, 16);
        panel.GameObject.AddComponent<SinglePlayerUI>(ui =>
        {
            ui.CharacterData = characters;
            ui.StartButton = start;
        });
    }
}
