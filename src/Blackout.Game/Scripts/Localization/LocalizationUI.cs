using Blackout.Engine;
using Blackout.Engine.Localization;

namespace Blackout.Game.Localization;

/// <summary>
/// The selected locale for texts the code chooses itself: <see cref="Pick{T}"/> takes the Russian text when
/// the locale is "ru" (exactly) and the English one otherwise. Scenes bind their
/// language controls to <see cref="LoadLocale(string)"/>.
/// </summary>
public sealed class LocalizationUI : Behaviour
{
    /// <summary>The lookup of the loaded scenes; the last one created.</summary>
    public static LocalizationUI? Instance;

    /// <inheritdoc />
    protected override void Awake() => Instance = this;

    /// <summary>The selected locale's name, such as "ru".</summary>
    public string GetLocaleName() => LocalizationSettings.SelectedLocale.Name;

    /// <summary>Whether the lookup of the loaded scenes has Russian selected; false with no lookup.</summary>
    public static bool IsRussian => Instance?.GetLocaleName() == "ru";

    /// <summary>The Russian text (or texts) when <see cref="IsRussian"/>, the English otherwise.</summary>
    public static T Pick<T>(T russian, T english) => IsRussian ? russian : english;

    /// <summary>Selects the available locale with the code <paramref name="languageIdentifier"/>; an unknown code changes nothing.</summary>
    public void LoadLocale(string languageIdentifier) => LoadLocale(languageIdentifier, LocalizationSettings.AvailableLocales);

    // Each match in turn becomes the selection, so with several the last one stays selected.
    internal static void LoadLocale(string languageIdentifier, IEnumerable<Locale> locales)
    {
        var identifier = new LocaleIdentifier(languageIdentifier);
        foreach (var locale in locales)
            if (locale.Identifier == identifier) LocalizationSettings.SelectedLocale = locale;
    }
}
