using Blackout.Engine;
using Blackout.Engine.Localization;
using Blackout.Engine.Scenes;
using Blackout.Engine.Services;
using Blackout.Engine.UI;

namespace Blackout.Game.UI;

/// <summary>
/// Shows the chosen language's name, picks a code from the system language on the first run, and
/// saves a newly chosen code before loading the active scene again. Offered only in the menu: the
/// reload would drop a running match on this one device.
/// </summary>
public sealed class Language : Behaviour
{
    /// <summary>The saved language code, the one the localization loads at start.</summary>
    public const string LanguageKey = LocalizationSettings.LanguagePrefsKey;

    public string Ru { get; set; } = "Русский";

    public string En { get; set; } = "English";

    public string Tr { get; set; } = "Türkçe";

    public string Es { get; set; } = "Español";

    public string Pt { get; set; } = "Português";

    public string Fr { get; set; } = "Français";

    /// <summary>Shows the chosen language's name.</summary>
    public Label? Current { get; set; }

    /// <summary>The device's language; the platform's unless a test sets it.</summary>
    public Func<SystemLanguage> SystemLanguage { get; set; } = static () => Application.SystemLanguage;

    /// <inheritdoc />
    protected override void Start()
    {
        string code;
        if (Prefs.HasKey(LanguageKey))
        {
            code = Prefs.GetString(LanguageKey);
        }
        else
        {
            code = CodeOf(SystemLanguage());
            Prefs.SetString(LanguageKey, code);
        }
        if (Current is not null) Current.Text = NameOf(code);
    }

    /// <summary>Saves <paramref name="language"/> and reloads the active scene.</summary>
    public void SetLanguage(string language)
    {
        Prefs.SetString(LanguageKey, language);
        SceneManager.Current.LoadScene(SceneManager.Current.ActiveScene.Name);
    }

    /// <summary>The display name of a code; any code outside the list shows English.</summary>
    public string NameOf(string code) => code switch
    {
        "ru" => Ru,
        "tr" => Tr,
        "es" => Es,
        "pt" => Pt,
        "fr" => Fr,
        _ => En,
    };

    private static string CodeOf(SystemLanguage language) => language switch
    {
        Engine.Services.SystemLanguage.Russian => "ru",
        Engine.Services.SystemLanguage.Turkish => "tr",
        Engine.Services.SystemLanguage.Spanish => "es",
        Engine.Services.SystemLanguage.Portuguese => "pt",
        Engine.Services.SystemLanguage.French => "fr",
        _ => "en",
    };
}
