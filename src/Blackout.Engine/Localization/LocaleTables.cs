using System.Collections.Concurrent;
using System.Text.Json;

namespace Blackout.Engine.Localization;

/// <summary>Reads locale tables (flat JSON objects of key to text) from the locales folder, once per file.</summary>
internal static class LocaleTables
{
    private static readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, string>> Cache = new();

    public static IReadOnlyDictionary<string, string> Load(string directory, string code)
        => Cache.GetOrAdd(Path.Combine(directory, code + ".json"), static path => Read(path));

    internal static IReadOnlyDictionary<string, string> Read(string path)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var stream = File.OpenRead(path);
            using var doc = JsonDocument.Parse(stream);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The table is not a JSON object.");
            foreach (var entry in doc.RootElement.EnumerateObject())
                if (entry.Value.ValueKind == JsonValueKind.String) table[entry.Name] = entry.Value.GetString()!;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"Locale table {path} could not be read ({e.Message}); its texts fall back to English.");
        }
        return table;
    }

    /// <summary>
    /// The locales folder: assets/locales beside the program (where the executable's build copies
    /// the assets), else the first assets/locales found walking up from it (tests run from bin/).
    /// </summary>
    public static string FindDirectory()
    {
        var start = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "locales");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(start, "assets", "locales");
    }
}
