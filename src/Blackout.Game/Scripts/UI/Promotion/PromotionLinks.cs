using System.Text.Json;
using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Game.Content;

namespace Blackout.Game.UI.Promotion;

/// <summary>
/// Store pages of the maker's other games, read from assets/config/promotion.json. Only https
/// addresses are taken; another one is left empty and its button opens nothing.
/// </summary>
public sealed record PromotionLinks(string Workshop, string Meadow, string ThirdGame)
{
    private static PromotionLinks? _current;

    /// <summary>The links of this run, read on first use.</summary>
    public static PromotionLinks Current
    {
        get => _current ??= Load(Path.Combine(AssetPaths.Find("config"), "promotion.json"));
        set => _current = value;
    }

    /// <summary>Opens a link in the browser; tests replace it so no browser starts.</summary>
    internal static Func<string, bool> OpenUrl { get; set; } = Application.OpenURL;

    /// <summary>Reads the settings file; a missing file or key gives empty links, logged as a warning.</summary>
    public static PromotionLinks Load(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            return new PromotionLinks(Https(root, "workshop"), Https(root, "meadow"), Https(root, "thirdGame"));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"No store links ({path}): {e.Message}");
            return new PromotionLinks("", "", "");
        }
    }

    /// <summary>Opens <paramref name="url"/> when it is set.</summary>
    public static void Open(string url)
    {
        if (url.Length > 0) OpenUrl(url);
    }

    private static string Https(JsonElement root, string name)
    {
        var text = root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps) return uri.AbsoluteUri;
        if (text.Length > 0) Debug.LogWarning($"Store link '{name}' is not an https address: {text}");
        return "";
    }
}
