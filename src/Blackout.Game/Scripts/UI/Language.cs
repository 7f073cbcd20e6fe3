using Blackout.Engine;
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
    /// <summary>The saved language code.</summary>
    public const string LanguageKey = "Language";

    private string _ru = "Русский";
    private string _en = "English";
    private string _tr = "Türkçe";
    private string _es = "Español";
    private string _pt = "Português";
    private string _fr = "Français";
    private Label? _current;

    public string Ru { get => _ru; set => _ru = value; }

    public string En { get => _en; set => _en = value; }

    public string Tr { get => _tr; set => _tr = value; }

    public string Es { get => _es; set => _es = value; }

    public string Pt { get => _pt; set => _pt = value; }

    public string Fr { get => _fr; set => _fr = value; }

    /// <summary>Shows the chosen language's name.</summary>
    public Label? Current { get => _current; set => _current = value; }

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
        if (_current is not null) _current.Text = NameOf(code);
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
        "ru" => _ru,
        "tr" => _tr,
        "es" => _es,
        "pt" => _pt,
        "fr" => _fr,
        _ => _en,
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
