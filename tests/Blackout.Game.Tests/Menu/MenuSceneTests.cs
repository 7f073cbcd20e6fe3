using Blackout.Engine;
using Blackout.Engine.Input;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Content;
using Blackout.Game.Content.Menu;
using Blackout.Game.Lobby;
using Blackout.Game.Tutorial;
using Blackout.Game.UI;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Menu;

// The menu scene as the game loads it, with nothing answering at the services address: the first load's
// saved preferences, Escape, and a click sound on every button.
public sealed class MenuSceneTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.Create();
    private readonly LoggedErrors _errors = new();

    public MenuSceneTests()
    {
        Prefs.Use(new PrefsStore(null));
        LobbyManager.ServicesAddress = new Uri("http://127.0.0.1:1/");
        GameContent.Register(Path.Combine(AppContext.BaseDirectory, "TestMaps"));
    }

    private void Load()
    {
        _runtime.Scenes.LoadSceneNow(MenuSceneBuilder.SceneName);
        Frames(5);
    }

    private void Frames(int n, Action<InputState, int>? input = null)
    {
        for (var i = 0; i < n; i++)
        {
            Engine.Input.Input.State.BeginFrame();
            input?.Invoke(Engine.Input.Input.State, i);
            _runtime.Step(0.1f);
        }
    }

    private void Escape() => Frames(4, static (s, i) =>
    {
        if (i == 0) s.PressKey(KeyCode.Escape);
        if (i == 1) s.ReleaseKey(KeyCode.Escape);
    });

    private static T Find<T>() where T : Component => EngineObject.FindFirstObjectByType<T>(includeInactive: true)!;

    [Fact]
    public void The_first_load_saves_the_name_the_sensitivity_the_language_and_the_tutorial()
    {
        Load();

        Assert.Matches("^Player[0-9]{3,4}$", Prefs.GetString(AuthenticateUI.PlayerNameKey));
        Assert.Equal(10f, Prefs.GetFloat(Settings.SensitivityKey));
        Assert.True(Prefs.HasKey(Language.LanguageKey));
        Assert.True(Prefs.HasKey(TutorialAnimator.TutorialKey));
        Assert.True(Find<TutorialAnimator>().GameObject.ActiveSelf);
        Assert.Equal(1f, Find<CharacterWindowUI>().Transform.LocalScale.X);

        _runtime.Scenes.LoadSceneNow(MenuSceneBuilder.SceneName);
        Frames(2);
        Assert.False(Find<TutorialAnimator>().GameObject.ActiveSelf);
    }

    // Escape closes the top-most open panel: the warning before the settings, then the shop; with
    // nothing open it does nothing, and it never quits.
    [Fact]
    public void Escape_closes_the_top_most_panel_and_never_quits_from_the_menu()
    {
        Load();
        var shop = Find<CharacterWindowUI>();
        var settings = Find<SettingsPanelUI>();
        settings.GameObject.SetActive(true);
        settings.OpenMenu();
        settings.OpenWarningPanel();
        Frames(4);

        Escape();
        Assert.Equal((0f, 1f, 1f), (settings.WarningPanel!.LocalScale.X, settings.Transform.LocalScale.X, shop.Transform.LocalScale.X));
        Escape();
        Assert.False(settings.GameObject.ActiveSelf);
        Assert.Equal(1f, shop.Transform.LocalScale.X);
        Escape();
        Assert.Equal(0f, shop.Transform.LocalScale.X);
        for (var i = 0; i < 3; i++) Escape();
        Assert.False(_runtime.QuitRequested);
    }

    [Fact]
    public void Every_menu_button_clicks()
    {
        Load();
        var buttons = EngineObject.FindObjectsByType<Button>(includeInactive: true);
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.NotNull(b.GetComponent<OnButtonClick>()));
        // The shop's cards come later, from their template.
        var card = ShopBuilder.CardTemplate().Instantiate(null);
        Assert.NotNull(card.GetComponentInChildren<Button>()!.GetComponent<OnButtonClick>());
    }

    [Fact]
    public void The_scene_container_offers_the_shop()
    {
        Load();
        var container = Engine.Injection.SceneContext.Of(_runtime.Scenes.ActiveScene)!.Container;
        Assert.Same(Find<CharacterWindowUI>(), container.Resolve<CharacterWindowUI>());
    }

    public void Dispose()
    {
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }
}
