/*
 * Checks that locale codes select the right locale and that posters pick their own picture. The
 * constructor builds a fresh runtime for each test case and selects "en", so every test starts
 * from a known locale. The locale tests then read the outcome from static state, the current
 * LocalizationUI instance or LocalizationSettings, while the poster test inspects the materials
 * left on the renderers.
 */
using Blackout.Engine;
using Blackout.Engine.Localization;
using Blackout.Engine.Rendering;
using Blackout.Engine.Services;
using Blackout.Game.Localization;
using Blackout.Game.Memes;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Localization;

public sealed class LocalizationUITests : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly LoggedErrors _errors = new();
    private readonly LocalizationUI _lookup;

    public LocalizationUITests()
    {
        _runtime = EngineRuntime.Create();
        Prefs.Use(new PrefsStore(null));
        _lookup = new GameObject("Localization").AddComponent<LocalizationUI>();
        _lookup.LoadLocale("en");
    }

    public void Dispose()
    {
        // The error log is disposed last, and even when shutting down the runtime throws.
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }

    // Codes are matched whole and case-sensitively; a code no locale has leaves the selection alone.
    [Theory]
    [InlineData("ru", "ru")]
    [InlineData("fr", "fr")]
    [InlineData("RU", "en")]
    [InlineData("ru-RU", "en")]
    [InlineData("", "en")]
    public void LoadLocale_selects_the_locale_with_exactly_that_code(string code, string selected)
    {
        // The constructor already selected "en", so an expected "en" here means the call changed
        // nothing.
        _lookup.LoadLocale(code);
        Assert.Equal(selected, LocalizationUI.Instance!.GetLocaleName());
        Assert.Same(_lookup, LocalizationUI.Instance);
    }

    // Two locales with the same code: the later one is selected.
    [Fact]
    public void With_several_matches_the_last_one_is_selected()
    {
        // Keep this list before UseDirectory loads the locales again; the two loads supply
        // distinct "ru" objects with equal names.
        var first = LocalizationSettings.AvailableLocales;
        LocalizationSettings.UseDirectory(LocalesDirectory());
        var second = LocalizationSettings.AvailableLocales;
        var ruFirst = first.Single(l => l.Name == "ru");
        var ruSecond = second.Single(l => l.Name == "ru");
        Assert.NotSame(ruFirst, ruSecond);

        LocalizationUI.LoadLocale("ru", [first[0], ruFirst, ruSecond, second[2]]);
        Assert.Same(ruSecond, LocalizationSettings.SelectedLocale);
    }

    [Fact]
    public void A_poster_shows_one_of_its_pictures_on_a_material_of_its_own()
    {
        var paper = new Material(Color.White, null, "paper");
        var pictures = Enumerable.Range(0, 4).Select(i => new Texture(2, 2, "picture" + i)).ToList();
        // Forty draws from four pictures: if the choice is uniform, all landing on one has a
        // chance of 4 × (1/4)^40, so the distinct count below is practically never 1.
        var shown = Enumerable.Range(0, 40).Select(_ => Poster(paper, pictures).Material).ToList();

        Assert.All(shown, m => Assert.Contains(m.Texture!, pictures));
        Assert.All(shown, m => Assert.NotSame(paper, m));
        Assert.Null(paper.Texture);
        Assert.True(shown.Select(m => m.Texture).Distinct().Count() > 1, "each poster chooses by itself");
        // With no pictures to choose from, the renderer keeps the shared material itself.
        Assert.Same(paper, Poster(paper, []).Material);
    }

    private static MeshRenderer Poster(Material material, List<Texture> pictures)
    {
        var go = new GameObject("Poster");
        var renderer = go.AddComponent<MeshRenderer>(r => r.Material = material);
        go.AddComponent<Meme>(m => m.MemeTexture = pictures);
        return renderer;
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first ancestor holding assets/locales; past the
    /// root Parent is null and the search throws.
    /// </summary>
    private static string LocalesDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "locales");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("assets/locales");
    }
}
