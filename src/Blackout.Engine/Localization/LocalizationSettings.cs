using Blackout.Engine.Services;

namespace Blackout.Engine.Localization;

/// <summary>
/// The languages the game offers and the one selected, per runtime. Locales are en, ru, es, fr,
/// pt and tr, in that order, each with the table <c>assets/locales/&lt;code&gt;.json</c>. At first
/// use the selection is the saved "Language" preference when it names an available locale, else
/// the system language when available, else English.
/// </summary>
public static class LocalizationSettings
{
    /// <summary>Codes of the available locales, in order.</summary>
    public static readonly IReadOnlyList<string> Codes = ["en", "ru", "es", "fr", "pt", "tr"];

    /// <summary>Code of the locale every lookup falls back to.</summary>
    public const string FallbackCode = "en";

    /// <summary>Saved preference that holds the player's language code.</summary>
    public const string LanguagePrefsKey = "Language";

    /// <summary>The available locales, in order.</summary>
    public static IReadOnlyList<Locale> AvailableLocales => State.Locales;

    /// <summary>The selected locale. Setting another one raises <see cref="SelectedLocaleChanged"/>.</summary>
    public static Locale SelectedLocale
    {
        get => State.Selected;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var state = State;
            if (state.Selected == value) return;
            state.Selected = value;
            state.Raise(value);
        }
    }

    /// <summary>Raised after the selected locale changes.</summary>
    public static event Action<Locale>? SelectedLocaleChanged
    {
        add => State.Changed += value;
        remove => State.Changed -= value;
    }

    /// <summary>The available locale with <paramref name="identifier"/>, or null.</summary>
    public static Locale? GetLocale(LocaleIdentifier identifier)
        => State.Locales.FirstOrDefault(l => l.Identifier == identifier);

    /// <summary>The table of the selected locale.</summary>
    public static IReadOnlyDictionary<string, string> GetTable() => SelectedLocale.Table;

    /// <summary>
    /// The current runtime's settings, read from <paramref name="localesDirectory"/> instead of the
    /// assets folder; used by tests. Subscribers of the previous settings are dropped.
    /// </summary>
    public static void UseDirectory(string localesDirectory)
    {
        var holder = EngineRuntime.Current.GetSystem(static _ => new Holder());
        holder.State = new LocaleState(localesDirectory);
    }

    private static LocaleState State
    {
        get
        {
            var holder = EngineRuntime.Current.GetSystem(static _ => new Holder());
            return holder.State ??= new LocaleState(LocaleTables.FindDirectory());
        }
    }

    private sealed class Holder
    {
        public LocaleState? State;
    }

    private sealed class LocaleState
    {
        public LocaleState(string directory)
        {
            Locales = Codes.Select(c => new Locale(new LocaleIdentifier(c), LocaleTables.Load(directory, c))).ToArray();
            Selected = Pick(Prefs.GetString(LanguagePrefsKey, ""))
                ?? Pick(Application.SystemLanguageCode)
                ?? Locales[0];
        }

        public IReadOnlyList<Locale> Locales { get; }

        public Locale Selected { get; set; }

        public event Action<Locale>? Changed;

        public void Raise(Locale locale) => Changed?.Invoke(locale);

        private Locale? Pick(string code) => Locales.FirstOrDefault(l => l.Name == code);
    }
}
