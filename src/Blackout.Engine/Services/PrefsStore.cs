using System.Text.Json;
using System.Text.Json.Serialization;

namespace Blackout.Engine.Services;

/// <summary>
/// Saved preferences: strings, integers and floats by key, each key holding one type. Kept in memory;
/// <see cref="Save"/> writes them to one JSON file through a temporary file and a rename, so a crash
/// mid-write leaves the previous file whole. Main thread only.
/// </summary>
public sealed partial class PrefsStore : IDisposable
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _dirty;
    private Task<ReadResult>? _reading;

    /// <summary>A store backed by <paramref name="filePath"/>, read on first use; null keeps it in memory only.</summary>
    public PrefsStore(string? filePath) => FilePath = filePath;

    /// <summary>The backing file, or null for a store that is never written.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Starts reading and parsing the file on the thread pool, so that the first get does not wait on the
    /// disk and the parser; the values still enter the store on the first use, on its own thread.
    /// </summary>
    public void BeginLoad()
    {
        if (_loaded || _reading is not null || FilePath is not { } path) return;
        _reading = Task.Run(() => Read(path));
    }

    /// <summary>True when values changed since the last load or save.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public string GetString(string key, string defaultValue = "")
        => Find(key) is { Kind: PrefKind.String } v ? v.Text! : defaultValue;

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
        => Find(key) is { Kind: PrefKind.Int } v ? v.Int : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
        => Find(key) is { Kind: PrefKind.Float } v ? v.Float : defaultValue;

    /// <summary>Stores a string, replacing any value of the key.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new PrefValue(PrefKind.String, value, 0, 0));
    }

    /// <summary>Stores an integer, replacing any value of the key.</summary>
    public void SetInt(string key, int value) => Put(key, new PrefValue(PrefKind.Int, null, value, 0));

    /// <summary>Stores a float, replacing any value of the key.</summary>
    public void SetFloat(string key, float value) => Put(key, new PrefValue(PrefKind.Float, null, 0, value));

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key) => Find(key) is not null;

    /// <summary>Removes the key.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (_values.Remove(key)) _dirty = true;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        EnsureLoaded();
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Writes the values to the file when they changed. A failed write is logged as a warning and the
    /// values stay in memory, unsaved, for the next try.
    /// </summary>
    public void Save()
    {
        if (FilePath is null || !_dirty) return;
        var file = new PrefsFile();
        foreach (var (key, value) in _values)
        {
            switch (value.Kind)
            {
                case PrefKind.String: file.Strings[key] = value.Text!; break;
                case PrefKind.Int: file.Ints[key] = value.Int; break;
                case PrefKind.Float: file.Floats[key] = value.Float; break;
            }
        }

        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, file, PrefsJson.Default.PrefsFile);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not save preferences to {FilePath}: {e.Message}");
            TryDelete(temp);
        }
    }

    /// <summary>Saves unsaved changes; the runtime disposes its store when it shuts down.</summary>
    public void Dispose() => Save();

    private PrefValue? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) ? v : null;
    }

    private void Put(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        // Setting what is already there leaves nothing to save.
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (FilePath is null) return;

        var (file, error) = _reading is { } reading ? reading.GetAwaiter().GetResult() : Read(FilePath);
        _reading = null;
        switch (error)
        {
            case JsonException e:
                SetAside(e.Message);
                return;
            case not null:
                Debug.LogWarning($"Could not read preferences from {FilePath}: {error.Message}; starting empty.");
                return;
        }
        if (file is null) return;

        // Later sections win, so a hand-edited key in two sections still reads as one type.
        foreach (var (k, v) in file.Strings ?? []) if (v is not null) _values[k] = new PrefValue(PrefKind.String, v, 0, 0);
        foreach (var (k, v) in file.Ints ?? []) _values[k] = new PrefValue(PrefKind.Int, null, v, 0);
        foreach (var (k, v) in file.Floats ?? []) _values[k] = new PrefValue(PrefKind.Float, null, 0, v);
    }

    // No file reads as no values; any thread.
    private static ReadResult Read(string path)
    {
        if (!File.Exists(path)) return default;
        try
        {
            using var stream = File.OpenRead(path);
            var file = JsonSerializer.Deserialize(stream, PrefsJson.Default.PrefsFile);
            return file is null ? new ReadResult(null, new JsonException("The file holds null.")) : new ReadResult(file, null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return new ReadResult(null, e);
        }
    }

    // The damaged file is moved, not overwritten, so its contents survive the next save.
    private void SetAside(string reason)
    {
        var path = FilePath!;
        var aside = path + ".bad";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.{n}.bad";
        try
        {
            File.Move(path, aside);
            Debug.LogWarning($"Preferences file {path} is damaged ({reason}); moved it to {aside} and started empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Preferences file {path} is damaged ({reason}) and could not be moved aside ({e.Message}); started empty.");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private enum PrefKind { String, Int, Float }

    private sealed record PrefValue(PrefKind Kind, string? Text, int Int, float Float);

    private readonly record struct ReadResult(PrefsFile? File, Exception? Error);

    private sealed class PrefsFile
    {
        public Dictionary<string, string> Strings { get; set; } = new(StringComparer.Ordinal);
        public Dictionary<string, int> Ints { get; set; } = new(StringComparer.Ordinal);
        public Dictionary<string, float> Floats { get; set; } = new(StringComparer.Ordinal);
    }

    // Generated at compile time: the reflection path cost about 40 ms of the first load and save.
    [JsonSourceGenerationOptions(WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
    [JsonSerializable(typeof(PrefsFile))]
    private sealed partial class PrefsJson : JsonSerializerContext;
}
