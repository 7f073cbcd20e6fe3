using Blackout.Engine;
using Blackout.Engine.Input;
using Blackout.Engine.Localization;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Content;
using Blackout.Game.Content.Menu;
using Blackout.Game.InputWindow;
using Blackout.Game.Lobby;
using Blackout.Game.SDK.ADS;
using Blackout.Game.SDK.AppReview;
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

    // Escape closes the top-most open panel: the first run's welcome card over everything, the warning
    // before the settings, then the shop; with nothing open it does nothing, and it never quits.
    [Fact]
    public void Escape_closes_the_top_most_panel_and_never_quits_from_the_menu()
    {
        Load();
        var shop = Find<CharacterWindowUI>();
        var settings = Find<SettingsPanelUI>();
        var tutorial = Find<TutorialAnimator>();
        settings.GameObject.SetActive(true);
        settings.OpenMenu();
        settings.OpenWarningPanel();
        Frames(4);

        Escape();
        Assert.False(tutorial.FirstTutorial!.ActiveSelf);
        Assert.True(tutorial.SecondTutorial!.ActiveSelf);
        Assert.Equal(1f, settings.WarningPanel!.LocalScale.X);
        Escape();
        Assert.Equal((0f, 1f, 1f), (settings.WarningPanel!.LocalScale.X, settings.Transform.LocalScale.X, shop.Transform.LocalScale.X));
        Escape();
        Assert.False(settings.GameObject.ActiveSelf);
        Assert.Equal(1f, shop.Transform.LocalScale.X);
        // Closing the settings showed an interstitial over everything: Escape takes it first.
        Assert.Single(EngineObject.FindObjectsByType<AdCard>());
        Escape();
        Assert.Empty(EngineObject.FindObjectsByType<AdCard>());
        Assert.Equal(1f, shop.Transform.LocalScale.X);
        Escape();
        Assert.Equal(0f, shop.Transform.LocalScale.X);
        for (var i = 0; i < 3; i++) Escape();
        Assert.False(_runtime.QuitRequested);
    }

    // Every panel the menu can show, opened at once, closes from the top down as they are drawn: the ad,
    // the review prompt, the welcome card, the create form over the lobby browser, the browser, the
    // shop, and the daily reward the shop's close opened. The input window, opened from the form,
    // answers Escape itself and the form stays; the room, left only by its button, keeps Escape from
    // the panels under it.
    [Fact]
    public void Escape_closes_every_panel_in_the_order_they_stack()
    {
        Load();
        var shop = Find<CharacterWindowUI>();
        var daily = Find<DailyRewards_UI>();
        var tutorial = Find<TutorialAnimator>();
        var browser = Find<LobbyListUI>();
        var form = Find<LobbyCreateUI>();
        var input = Find<UI_InputWindow>();
        var room = Find<LobbyUI>();
        browser.GameObject.SetActive(true);
        form.Show();
        var review = LocalReviewPrompt.Open();
        var ad = AdCard.Show(AdType.Interstitial, 0, static () => { }, static () => { });
        Frames(4);

        (string Panel, Func<bool> Open)[] stack =
        [
            ("ad", () => ad.IsAlive() && !ad.IsDestroyPending),
            ("review prompt", () => !review.IsClosed),
            ("welcome card", () => tutorial.FirstTutorial!.ActiveSelf),
            ("create form", () => MenuLook.IsShown(form)),
            ("lobby browser", () => browser.GameObject.ActiveSelf),
            ("shop", () => MenuLook.IsShown(shop)),
        ];
        for (var i = 0; i < stack.Length; i++)
        {
            if (stack[i].Panel == "create form")
            {
                form.LobbyNameButton!.OnClick.Invoke();
                Frames(4);
                Escape();
                Assert.False(input.GameObject.ActiveSelf);
                Assert.True(MenuLook.IsShown(form), "Escape closed the create form with the input window");
            }
            if (stack[i].Panel == "lobby browser")
            {
                room.Show();
                Frames(4);
                Escape();
                Assert.True(browser.GameObject.ActiveSelf, "Escape went past the lobby room");
                room.Hide();
                Frames(4);
            }
            Escape();
            Assert.False(stack[i].Open(), $"Escape number {i + 1} left the {stack[i].Panel} open");
            for (var j = i + 1; j < stack.Length; j++) Assert.True(stack[j].Open(), $"Escape number {i + 1} closed the {stack[j].Panel} under the {stack[i].Panel}");
        }
        Assert.True(MenuLook.IsShown(daily));
        Escape();
        Assert.False(MenuLook.IsShown(daily));
        Assert.False(_runtime.QuitRequested);
    }

    // With the services out of reach the shop offers the offline window after its 10 s. The tutorial's
    // skin step then points at it (there are no cards), the daily reward that the shop's close opens
    // lies over it, and once that is closed the window offers Play and a Quit that quits.
    [Fact]
    public void The_offline_menu_keeps_a_way_out()
    {
        Load();
        Escape();
        Frames(110);
        var offline = Find<SinglePlayerUI>();
        var daily = Find<DailyRewards_UI>();
        var hint = Find<TutorialAnimator>().SecondTutorial!.GetComponentInChildren<Label>(includeInactive: true)!;
        Assert.True(offline.GameObject.ActiveInHierarchy);
        Assert.Equal(Translations.Get("tutorial.offline"), hint.Text);

        Escape();
        Assert.True(MenuLook.IsShown(daily));
        var card = offline.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(UiSystem.Current.Raycast(card.Center)!.Transform.IsChildOf(daily.Transform), "the daily reward lies under the offline window");

        Escape();
        var quits = EngineObject.FindObjectsByType<Button>()
            .Where(b => b.GetComponentInChildren<Label>() is { } caption && caption.Text == Translations.Get("menu.quit"))
            .Select(b => (Button: b, At: b.GetComponent<RectTransform>()!.ScreenRect.Center))
            .Where(q => UiSystem.Current.Raycast(q.At) == q.Button.GameObject)
            .ToList();
        var quit = Assert.Single(quits);
        Frames(2, (s, i) =>
        {
            s.MoveMouse(quit.At);
            if (i == 0) s.PressMouse(0);
            else s.ReleaseMouse(0);
        });
        Assert.True(_runtime.QuitRequested);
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
