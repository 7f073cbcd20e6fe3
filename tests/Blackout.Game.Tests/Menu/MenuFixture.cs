using System.Numerics;
using Blackout.Cloud;
using Blackout.Cloud.Authentication;
using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Content.Menu;
using Blackout.Game.Data;
using Blackout.Game.Lobby;
using Blackout.Game.Tests.Lobby;
using Blackout.Game.Tests.Shop;
using Blackout.Game.Tests.Support;
using Blackout.Game.UI.MultiplayerWindow;

namespace Blackout.Game.Tests.Menu;

/// <summary>
/// The menu's front over the real services host: a lobby manager and economy on a "persistent" object,
/// the shop as the menu builds it, the multiplayer window with its buttons and menu objects, and the
/// sign-in gate. Every object the window shows or hides starts at scale 0.5, so a row of the
/// visibility table reads 1 (shown), 0 (hidden) or 0.5 (untouched).
/// </summary>
public abstract class MenuFixture : LobbyFixture, IDisposable
{
    public const string SignIn = "POST /v1/auth/anonymous";
    public const string Health = "GET /healthz";
    public const string EconomyConfig = "GET /v1/economy/config";
    public const string CreateLobbyRequest = "POST /v1/lobbies";
    public const string QuickJoinRequest = "POST /v1/lobbies/quickjoin";

    private readonly List<CloudServices> _services = [];
    private readonly List<MenuLoad> _loads = [];

    protected MenuFixture()
    {
        Prefs.Use(new PrefsStore(null));
        Canvas = Ui.CreateCanvas();
    }

    protected Canvas Canvas { get; }

    protected RefusingHandler Sent { get; } = new();

    protected LobbyManager? Manager { get; private set; }

    /// <summary>The manager and economy on one object, with services that talk to the test host through <see cref="Sent"/>.</summary>
    protected LobbyManager PersistentObject(Uri? address = null)
    {
        var services = new CloudServices(address ?? Url, new MemorySessionTokenStore(), NewAnalyticsQueue(), Sent);
        _services.Add(services);
        var root = new GameObject("NetworkManager");
        Manager = root.AddComponent<LobbyManager>(m => m.Services = services);
        root.AddComponent<PlayerEconomy>();
        return Manager;
    }

    /// <summary>One load of the menu: shop, window, gate (the gate last, so the window exists when it opens it).</summary>
    protected sealed class MenuLoad
    {
        public required CharacterWindowUI Shop { get; init; }
        public required MultiplayerWindow Window { get; init; }
        public required AuthenticateUI? Gate { get; init; }
        public required GameObject GateObject { get; init; }
        public required Button QuickGame { get; init; }
        public required Button Lobbies { get; init; }
        public required Button Skins { get; init; }
        public required GameObject SettingsMenu { get; init; }
        public required GameObject SettingsMp { get; init; }
        public required GameObject LobbyWindow { get; init; }
        public required Transform[] Hidden { get; init; }
        public required Label Message { get; init; }

        public void Destroy()
        {
            if (!Window.IsAlive()) return;
            foreach (var o in (EngineObject[])[Shop.GameObject, Window.GameObject, GateObject, SettingsMenu, SettingsMp, LobbyWindow, Message.GameObject])
                EngineObject.Destroy(o);
            foreach (var t in Hidden) EngineObject.Destroy(t.GameObject);
        }
    }

    /// <summary>Builds one load on the main thread's context, so the gate's sign-in resumes there.</summary>
    protected MenuLoad LoadMenu(bool withGate = true)
    {
        var load = On(() => Build(withGate));
        _loads.Add(load);
        return load;
    }

    private MenuLoad Build(bool withGate)
    {
        var shop = ShopBuilder.Build(Canvas.Transform, ShopFixture.CatalogueForTests);
        GameObject Half(string name)
        {
            var rect = Ui.Create(name, Canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
            rect.Transform.LocalScale = new Vector3(0.5f);
            return rect.GameObject;
        }
        var quick = Half("QuickGame").AddComponent<Button>();
        var lobbies = Half("Lobbies").AddComponent<Button>();
        var skins = Half("Skins").AddComponent<Button>();
        var settingsMenu = Half("SettingsMenu");
        var settingsMp = Half("SettingsMp");
        var gateObject = Half("Gate");
        var lobbyWindow = Half("LobbyWindow");
        lobbyWindow.SetActive(false);
        Transform[] hidden = [Half("Title").Transform, Half("Promotion").Transform];
        var message = Ui.Create("Message", Canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).AddLabel("failed");
        var windowObject = Half("Window");
        var window = windowObject.AddComponent<MultiplayerWindow>(w =>
        {
            w.OpenCharacterWindowButton = skins;
            w.OpenLobbyWindowButton = lobbies;
            w.QuickGameButton = quick;
            w.CharacterWindowUI = shop;
            w.LobbyCreateUI = lobbyWindow;
            w.AuthentificateObject = gateObject;
            w.SettingsMenuButton = settingsMenu;
            w.SettingsMpMenuButton = settingsMp;
            w.ObjectsToDisable = [.. hidden];
            w.MessageText = message;
        });
        var gate = withGate
            ? gateObject.AddComponent<AuthenticateUI>(a =>
            {
                a.MultiplayerWindow = window;
                a.SettingsButton = settingsMenu;
                a.CharacterWindowUI = shop;
            })
            : null;
        return new MenuLoad
        {
            Shop = shop, Window = window, Gate = gate, GateObject = gateObject, QuickGame = quick, Lobbies = lobbies, Skins = skins,
            SettingsMenu = settingsMenu, SettingsMp = settingsMp, LobbyWindow = lobbyWindow, Hidden = hidden, Message = message,
        };
    }

    /// <summary>Steps frames of <paramref name="dt"/> (tiny real pauses let answers in) until <paramref name="condition"/> holds.</summary>
    protected void StepUntil(Func<bool> condition, string what, float dt = 0.05f)
        => ServiceFrames.StepUntil(Runtime, condition, what, dt, TimeSpan.FromSeconds(10));

    /// <summary>Lets the 0.2 s tweens finish.</summary>
    protected void SettleTweens()
    {
        for (var i = 0; i < 3; i++) On(() => Runtime.Step(0.1f));
    }

    protected static float Scale(GameObject o) => o.Transform.LocalScale.X;

    protected static float Scale(Component c) => c.Transform.LocalScale.X;

    void IDisposable.Dispose()
    {
        // Destroyed, the components take their handlers off the static events before the next test.
        On(() =>
        {
            foreach (var menu in _loads) menu.Destroy();
            Runtime.Step(0f);
        });
        Dispose();
        foreach (var s in _services) s.Dispose();
    }
}
