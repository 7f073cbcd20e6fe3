/*
 * Checks which language code the Language component saves and which name its label shows. xUnit
 * builds a new instance for every test case, so the constructor gives each one its own preferences
 * store before anything is built. Build makes the label and the component, and stepping the
 * runtime lets the component start.
 */
using Blackout.Engine;
using Blackout.Engine.Scenes;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.UI;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Menu;

public sealed class LanguageTests : IDisposable
{
    private const string SceneName = "LanguageTestScene";

    private readonly EngineRuntime _runtime = EngineRuntime.Create();
    private readonly LoggedErrors _errors = new();

    /// <summary>
    /// Registered once for the class, but the builder runs again on each load. Its system language
    /// is English, so "Français" after a reload can come only from the saved code.
    /// </summary>
    static LanguageTests() => SceneManager.Register(SceneName, _ => Build(SystemLanguage.English));

    public LanguageTests() => Prefs.Use(new PrefsStore(null));

    private static Language Build(SystemLanguage system)
    {
        var label = Ui.Create("Current", Ui.CreateCanvas().Transform, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10)).AddLabel("");
        return new GameObject("Language").AddComponent<Language>(l =>
        {
            l.Current = label;
            l.SystemLanguage = () => system;
        });
    }

    // First run: the system language picks the code and it is saved. Later runs show the saved code's
    // name and write nothing; a code outside the list shows English and stays saved.
    [Theory]
    [InlineData(null, SystemLanguage.Russian, "ru", "Русский")]
    [InlineData(null, SystemLanguage.German, "en", "English")]
    [InlineData(null, SystemLanguage.Portuguese, "pt", "Português")]
    [InlineData("tr", SystemLanguage.Russian, "tr", "Türkçe")]
    [InlineData("de", SystemLanguage.French, "de", "English")]
    public void The_start_shows_the_saved_or_the_system_language(string? saved, SystemLanguage system, string code, string shown)
    {
        // Saved before the component is built, so its start finds the code; null leaves the key
        // unset, which is the first-run case.
        if (saved is not null) Prefs.SetString(Language.LanguageKey, saved);
        var language = Build(system);
        _runtime.Step(0f);

        Assert.Equal(code, Prefs.GetString(Language.LanguageKey));
        Assert.Equal(shown, language.Current!.Text);
    }

    [Fact]
    public void Choosing_a_language_saves_it_and_loads_the_scene_again()
    {
        _runtime.Scenes.LoadSceneNow(SceneName);
        _runtime.Step(0f);
        var first = EngineObject.FindFirstObjectByType<Language>()!;

        first.SetLanguage("fr");
        for (var i = 0; i < 3; i++) _runtime.Step(0f);

        Assert.Equal("fr", Prefs.GetString(Language.LanguageKey));
        // The old component must be gone: this tells a real scene reload from a label that was
        // merely changed in place.
        Assert.False(first.IsAlive());
        Assert.Equal("Français", EngineObject.FindFirstObjectByType<Language>()!.Current!.Text);
    }

    public void Dispose()
    {
        // The finally releases _errors even when disposing the runtime throws.
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }
}
