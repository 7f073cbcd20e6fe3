using Blackout.Engine;
using Blackout.Engine.Localization;
using Blackout.Engine.Platform;
using Blackout.Engine.Scenes;
using Blackout.Engine.Services;
using Blackout.Game.Content.Hud;
using Blackout.Game.UI;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Hud;

/// <summary>The map's HUD on its own in a fresh runtime, without a network or a local player.</summary>
public abstract class HudFixture : IDisposable
{
    private readonly LoggedErrors _errors;
    private const string SceneName = "HudOnly";

    protected HudFixture()
    {
        Runtime = EngineRuntime.Create();
        Prefs.Use(new PrefsStore(null));
        _errors = new LoggedErrors();
        Screen.Current.Width = 1280;
        Screen.Current.Height = 720;
        UseLocale("en");
        if (!SceneManager.IsRegistered(SceneName)) SceneManager.Register(SceneName, static scene => MatchHudBuilder.Build(scene));
        SceneManager.Current.LoadSceneNow(SceneName);
        Controller = EngineObject.FindFirstObjectByType<PlayerUIController>()!;
    }

    protected EngineRuntime Runtime { get; }

    protected LogCapture Log => _errors.Log;

    /// <summary>Lets the test log error lines that contain one of <paramref name="fragments"/>.</summary>
    protected void ExpectErrors(params string[] fragments) => _errors.Expect(fragments);

    protected PlayerUIController Controller { get; }

    protected static void UseLocale(string code)
    {
        // The HUD reads the language through the scene's locale lookup, as in a map scene.
        if (!Blackout.Game.Localization.LocalizationUI.Instance.IsAlive())
            new GameObject("Localization").AddComponent<Blackout.Game.Localization.LocalizationUI>();
        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales.First(l => l.Name == code);
    }

    protected void Step(int frames = 1) => Runtime.Step(frames, 1f / 60f);

    protected void StepSeconds(float seconds) => Step((int)MathF.Round(seconds * 60f));

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        try { Runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }
}
