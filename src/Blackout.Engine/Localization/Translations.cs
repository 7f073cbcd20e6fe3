namespace Blackout.Engine.Localization;

/// <summary>Looks texts up in the selected locale's table.</summary>
public static class Translations
{
    /// <summary>
    /// The text of <paramref name="key"/> in the selected locale; else the English text; else the key
    /// itself, so a missing text shows up on screen instead of a blank.
    /// </summary>
    public static string Get(string key) => Get(key, LocalizationSettings.SelectedLocale);

    /// <summary>The text of <paramref name="key"/> in <paramref name="locale"/>, with the same fallbacks.</summary>
    public static string Get(string key, Locale locale)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(locale);
        if (locale.Table.TryGetValue(key, out var text)) return text;
        var fallback = LocalizationSettings.GetLocale(new LocaleIdentifier(LocalizationSettings.FallbackCode));
        if (fallback is not null && fallback.Table.TryGetValue(key, out text)) return text;
        return key;
    }
}
