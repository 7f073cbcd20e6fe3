/*
 * Checks the list of locales, the shipped translation tables, the choice of language and the
 * fallback of lookups. LocalizationSettings, Prefs and the current UI culture are static state
 * that the tests change, so the constructor installs a new preferences store and Dispose puts the
 * culture back. The first selection reads the saved language and the culture, so a test must set
 * both before it reads SelectedLocale.
 */
using System.Globalization;
using System.Text.Json;
using Blackout.Engine.Localization;
using Blackout.Engine.Services;

namespace Blackout.Engine.Tests.Localization;

public sealed class LocalizationTests : EngineFixture
{
    /// <summary>
    /// Captured by the initializer, before a test can change the culture.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentUICulture;

    public LocalizationTests() => Prefs.Use(new PrefsStore(null));

    public override void Dispose()
    {
        // Restored before the base class runs, so a failure while disposing the runtime cannot
        // leave the test's culture behind.
        CultureInfo.CurrentUICulture = _culture;
        base.Dispose();
    }

    [Fact]
    public void SixLocalesInOrderNamedByTheirCodes()
    {
        // The order matters: other tests take index 0 as English. Codes match case-sensitively, so
        // "RU" finds nothing.
        Assert.Equal(["en", "ru", "es", "fr", "pt", "tr"], LocalizationSettings.AvailableLocales.Select(l => l.Name));
        Assert.Equal("ru", LocalizationSettings.GetLocale(new LocaleIdentifier("ru"))!.Name);
        Assert.Null(LocalizationSettings.GetLocale(new LocaleIdentifier("RU")));
    }

    [Fact]
    public void EveryShippedTableHasTheEnglishKeysAndRealTranslations()
    {
        var english = LocalizationSettings.AvailableLocales[0].Table;
        Assert.Contains("settings.title", english.Keys);
        foreach (var locale in LocalizationSettings.AvailableLocales)
        {
            // Keys are sorted first, so the order within a table does not matter, but a missing or
            // extra key fails.
            Assert.Equal(english.Keys.Order(), locale.Table.Keys.Order());
            if (locale.Name != "en") Assert.NotEqual(english["settings.title"], locale.Table["settings.title"]);
        }
        Assert.Equal("Настройки", LocalizationSettings.GetLocale(new LocaleIdentifier("ru"))!.Table["settings.title"]);
    }

    [Fact]
    public void SelectingALocaleRaisesTheEventOnceAndChangesLookups()
    {
        // Selecting English before subscribing makes the switch to Russian a real change and keeps
        // this first selection out of the count. Assigning Russian a second time must raise
        // nothing.
        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales[0];
        var raised = new List<string>();
        LocalizationSettings.SelectedLocaleChanged += l => raised.Add(l.Name);
        var russian = LocalizationSettings.GetLocale(new LocaleIdentifier("ru"))!;
        LocalizationSettings.SelectedLocale = russian;
        LocalizationSettings.SelectedLocale = russian;
        Assert.Equal(["ru"], raised);
        Assert.Equal("Играть", Translations.Get("menu.play"));
    }

    [Fact]
    public void LookupFallsBackToEnglishThenToTheKey()
    {
        var dir = Path.Combine(Path.GetTempPath(), "blackout-locales-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "en.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["a"] = "A", ["b"] = "B" }));
            // French lacks "b", so that key comes from English, and a key found in neither table
            // comes back as itself.
            File.WriteAllText(Path.Combine(dir, "fr.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["a"] = "Â" }));
            // Unreadable JSON must leave the locale selectable with English texts, and be logged
            // as a warning that names the file.
            File.WriteAllText(Path.Combine(dir, "tr.json"), "{ broken");
            LocalizationSettings.UseDirectory(dir);

            LocalizationSettings.SelectedLocale = LocalizationSettings.GetLocale(new LocaleIdentifier("fr"))!;
            Assert.Equal("Â", Translations.Get("a"));
            Assert.Equal("B", Translations.Get("b"));
            Assert.Equal("missing.key", Translations.Get("missing.key"));

            LocalizationSettings.SelectedLocale = LocalizationSettings.GetLocale(new LocaleIdentifier("tr"))!;
            Assert.Equal("A", Translations.Get("a"));
            Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("tr.json"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The region is ignored, so tr-TR selects "tr". German is not available and gives English, and
    /// the unknown saved code "xx" gives way to the system's Spanish.
    /// </summary>
    [Theory]
    [InlineData("ru", "en-US", "ru")]
    [InlineData("", "tr-TR", "tr")]
    [InlineData("", "de-DE", "en")]
    [InlineData("xx", "es-ES", "es")]
    public void FirstSelectionIsTheSavedLanguageElseTheSystemOneElseEnglish(string saved, string culture, string expected)
    {
        if (saved.Length > 0) Prefs.SetString(LocalizationSettings.LanguagePrefsKey, saved);
        CultureInfo.CurrentUICulture = new CultureInfo(culture);
        Assert.Equal(expected, LocalizationSettings.SelectedLocale.Name);
    }
}
