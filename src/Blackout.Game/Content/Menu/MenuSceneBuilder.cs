using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Injection;
using Blackout.Engine.Localization;
using Blackout.Engine.Rendering;
using Blackout.Engine.Scenes;
using Blackout.Engine.UI;
using Blackout.Game.Data;
using Blackout.Game.Installers;
using Blackout.Game.Lobby;
using Blackout.Game.Localization;
using Blackout.Game.Network;
using Blackout.Game.Platform;
using Blackout.Game.SDK.ADS;
using Blackout.Game.SDK.AppReview;
using Blackout.Game.Tutorial;
using Blackout.Game.UI;
using Blackout.Game.UI.MultiplayerWindow;
using Blackout.Net;

namespace Blackout.Game.Content.Menu;

/// <summary>
/// The menu scene: the persistent network object (built by the first load and kept across every later
/// one), the backdrop and title, the sign-in gate and the multiplayer window, the skin shop, daily
/// rewards, the settings, the vote panel and promotion, the offline window and the first-run tutorial.
/// </summary>
/// <remarks>
/// Components wake in the order they are added here. The gate wakes before the window, so the window's
/// own start (which opens the shop and hides the menu's objects, the settings button among them) has
/// the last word while the shop is up.
/// </remarks>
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
        var context = new GameObject("SceneContext");
        context.AddComponent<SceneContext>();
        if (FindNetworkObject() is null) _ = CreateNetworkObject();
        RenderSettings.Current.BackgroundColor = Backdrop;

        var camera = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var services = new GameObject("MenuServices");
        services.AddComponent<LocalizationUI>();
        services.AddComponent<SleepTIme>();
        services.AddComponent<Banner>();
        services.AddComponent<MenuBanner>();
        services.AddComponent<Review>();
        services.AddComponent<LobbyAssets>(a =>
        {
            a.MarineSprite = MenuLook.Figure(96, Color.FromHex("6E8FB5"));
            a.NinjaSprite = MenuLook.Figure(96, Color.FromHex("3A3A44"));
            a.ZombieSprite = MenuLook.Figure(96, Color.FromHex("7FA05A"));
        });
        var ads = services.AddComponent<Ads>();

        var canvas = Ui.CreateCanvas("MenuCanvas");
        var safe = Ui.CreateStretched("SafeArea", canvas.Transform);
        safe.GameObject.AddComponent<SafeZone>();
        var root = safe.Transform;
        Ui.CreateStretched("Backdrop", root).AddImage(Color.White, MenuLook.Backdrop()).RaycastTarget = false;

        var title = BuildTitle(root);
        var gate = BuildGate(root);
        var window = MainWindowBuilder.Build(root);
        var vote = MenuExtrasBuilder.BuildVotePanel(root, ads);
        var promotion = MenuExtrasBuilder.BuildPromotion(root);
        var daily = DailyRewardsBuilder.Build(root, characters, DailyRewardsBuilder.DefaultRewards);
        var shop = ShopBuilder.Build(root, characters);
        var offline = BuildSinglePlayerWindow(root, characters, gate.Object);
        // The daily reward opens when the shop closes, also over the offline window, so it is drawn above
        // both; Escape closes it before them.
        daily.Transform.SetAsLastSibling();
        // The lobby browser, with the room (and its map picker), the create form and the input window beside it.
        var lobbies = LobbyScreensBuilder.BuildAll(root, GameContent.Maps);
        var settings = SettingsPanelBuilder.Build(root, [window.SettingsButton, gate.SettingsButton]);

        List<Transform> hidden = [title, window.SettingsButton.Transform, vote.Transform, promotion.Transform];
        shop.Multiplayer = window.Object;
        TutorialAnimator? tutorial = null;
        shop.OpenSinglePlayerMenu = () =>
        {
            offline.OpenMenu();
            TutorialBuilder.UseOfflineHint(tutorial);
        };
        shop.Authentificate = gate.Object;
        shop.GameAdObject = window.SkinsAfterClose.GameObject;
        shop.ObjectsToDisable = hidden;
        lobbies.Browser.ObjectsToDisable = hidden;

        // The gate's component first: see the remarks.
        var authenticate = gate.Object.AddComponent<AuthenticateUI>(a =>
        {
            a.SettingsButton = gate.SettingsButton.GameObject;
            a.CharacterWindowUI = shop;
            a.PlayerNameText = window.PlayerName;
        });
        var multiplayer = window.Object.AddComponent<MultiplayerWindow>(w =>
        {
            w.OpenCharacterWindowButton = window.Skins;
            w.OpenLobbyWindowButton = window.Lobbies;
            w.QuickGameButton = window.QuickGame;
            w.CharacterWindowUI = shop;
            w.LobbyCreateUI = lobbies.Browser.GameObject;
            w.AuthentificateObject = gate.Object;
            w.SettingsMenuButton = gate.SettingsButton.GameObject;
            w.SettingsMpMenuButton = window.SettingsButton.GameObject;
            w.ObjectsToDisable = hidden;
            w.MessageText = window.Message;
        });
        authenticate.MultiplayerWindow = multiplayer;
        window.SkinsAfterClose.OnClick.AddListener(multiplayer.OpenCharacterWindow);
        context.AddComponent<CharacterWindowInstaller>(i => i.CharacterWindow = shop);
        context.AddComponent<DiContainerInstaller>();

        tutorial = TutorialBuilder.Build(shop);
        AddClickSounds(canvas.GameObject);
        AddClickSounds(tutorial.GameObject);
        AddEscape(canvas.GameObject, tutorial, settings, lobbies, daily, shop);
        canvas.GameObject.AddComponent<MenuPanels>(p => { p.Shop = shop; p.Settings = settings; });
    }

    // Escape closes the top-most panel, in the order they are drawn: the ad and the review prompt on
    // canvases of their own, the tutorial's welcome card, then the menu canvas from its last child down.
    // The input window answers Escape itself, and the lobby room is left only by its button, so neither
    // lets Escape through to the panels they cover.
    private static void AddEscape(GameObject canvas, TutorialAnimator tutorial, SettingsPanelUI settings, LobbyScreensBuilder.Screens lobbies, DailyRewards_UI daily, CharacterWindowUI shop)
    {
        static AdCard? ShownAd() => EngineObject.FindObjectsByType<AdCard>().FirstOrDefault(static a => !a.IsDestroyPending);
        var browser = lobbies.Browser;
        canvas.AddComponent<EscapeKey>(e => e
            .Add(() => ShownAd() is not null, () => ShownAd()?.Close())
            .Add(() => LocalReviewPrompt.Current is not null, () => LocalReviewPrompt.Current?.Answer(0))
            .Add(() => tutorial.IsAlive() && tutorial.FirstTutorial is { ActiveInHierarchy: true }, tutorial.OnMenuOpened)
            .Add(() => settings.IsWarningOpen, settings.Cancel)
            .Add(() => settings.GameObject.ActiveSelf && MenuLook.IsShown(settings), settings.CloseMenu)
            .Add(() => lobbies.InputWindow.GameObject.ActiveSelf, static () => { })
            .Add(() => MenuLook.IsShown(lobbies.Form), lobbies.Form.Hide)
            .Add(() => MenuLook.IsShown(lobbies.Room), static () => { })
            .Add(() => browser.GameObject.ActiveSelf && MenuLook.IsShown(browser), browser.CloseWindow)
            .Add(() => MenuLook.IsShown(daily), () => DailyRewardsBuilder.Hide(daily))
            .Add(() => MenuLook.IsShown(shop), shop.CloseWindow));
    }

    /// <summary>The persistent network object; tests set the lobby manager up (its services) before it wakes, and may fill the relay slot.</summary>
    internal static NetworkManager CreateNetworkObject(Action<LobbyManager>? configure = null, Func<GameObject, Net.Transports.Transport>? addRelay = null)
    {
        var manager = NetworkSetup.Create(GameContent.AddNetworkTemplates, addRelay);
        var root = manager.GameObject;
        // The connection controller takes the lobby manager from its own object, so that comes first.
        root.AddComponent<LobbyManager>(m => configure?.Invoke(m));
        root.AddComponent<PlayerEconomy>();
        root.AddComponent<ConnectionConntroller>();
        root.AddComponent<OfflineScene>(o => o.OfflineScenePath = ScenePath);
        return manager;
    }

    private static Transform BuildTitle(Transform root)
    {
        var group = Ui.Create("Title", root, Vector2.Zero, new Vector2(60, 76), new Vector2(720, 150));
        var title = MenuLook.Text(group.Transform, "Name", Vector2.Zero, Vector2.Zero, new Vector2(720, 100), "BLACKOUT", 92, MenuLook.Ink, TextAlignment.Left);
        title.Style = FontStyle.Bold;
        title.GameObject.AddComponent<Outline>(o => { o.EffectColor = MenuLook.Accent.WithAlpha(0.85f); o.Thickness = 3; });
        MenuLook.Text(group.Transform, "Tagline", Vector2.Zero, new Vector2(4, 104), new Vector2(720, 30), Translations.Get("menu.tagline"), 22, MenuLook.Muted, TextAlignment.Left);
        return group.Transform;
    }

    private readonly record struct Gate(GameObject Object, Button SettingsButton);

    // The gate's own face: a "signing in" note that it hides at once, and the menu's settings button.
    private static Gate BuildGate(Transform root)
    {
        var panel = Ui.Create("Authenticate", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 90));
        panel.AddImage(Color.White, MenuLook.Panel, MenuLook.Radius);
        MenuLook.Text(panel.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 40), Translations.Get("menu.signingin"), 24, MenuLook.Ink);
        var settings = MainWindowBuilder.SettingsButton(root, "MenuSettingsButton");
        return new Gate(panel.GameObject, settings);
    }

    private static SinglePlayerUI BuildSinglePlayerWindow(Transform parent, CharactersData characters, GameObject gate)
    {
        var panel = Ui.Create("SinglePlayerWindow", parent, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(480, 270));
        // Lighter than the shop it opens over.
        panel.AddImage(Color.White, MenuLook.Card, MenuLook.Radius);
        var title = MenuLook.Text(panel.Transform, "Title", new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(440, 48), Translations.Get("menu.singleplayer"), 34, MenuLook.Ink);
        title.Style = FontStyle.Bold;
        MenuLook.Text(panel.Transform, "Hint", new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(440, 32), Translations.Get("offline.hint"), 20, MenuLook.Muted);
        var start = MenuLook.Button(panel.Transform, "StartButton", new Vector2(0.5f, 1f), new Vector2(-80, -40), new Vector2(240, 66), Translations.Get("menu.play"), MenuLook.Accent, 30);
        // Offline the multiplayer window, and its Quit with it, is switched off: the way out is here.
        var quit = MenuLook.Button(panel.Transform, "Quit", new Vector2(0.5f, 1f), new Vector2(130, -40), new Vector2(150, 66), Translations.Get("menu.quit"), MenuLook.Control, 24);
        quit.OnClick.AddListener(Engine.Services.Application.Quit);
        return panel.GameObject.AddComponent<SinglePlayerUI>(ui =>
        {
            ui.CharacterData = characters;
            ui.StartButton = start;
            ui.Authenticate = gate;
        });
    }

    // Every button of the menu clicks, the shop's cards included (they are made later, from a template that clicks too).
    private static void AddClickSounds(GameObject canvas)
    {
        foreach (var button in canvas.GetComponentsInChildren<Button>(includeInactive: true)) MenuLook.AddClick(button.GameObject);
    }
}
