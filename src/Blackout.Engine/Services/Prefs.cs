namespace Blackout.Engine.Services;

/// <summary>
/// Saved preferences of the running engine (see <see cref="PrefsStore"/>). By default the store is
/// the user's file <c>prefs.json</c> in <see cref="Application.PersistentDataPath"/>; tests give
/// their own with <see cref="Use"/>. Unsaved values are written by <see cref="Save"/>, by
/// <see cref="Application.Quit"/> and when the runtime is disposed.
/// </summary>
public static class Prefs
{
    /// <summary>File name of the store in the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>The current runtime's store.</summary>
    public static PrefsStore Store => EngineRuntime.Current.GetSystem(static _ => new PrefsHolder()).Store;

    /// <summary>Replaces the current runtime's store (the previous one is saved first).</summary>
    public static void Use(PrefsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var holder = EngineRuntime.Current.GetSystem(static _ => new PrefsHolder());
        holder.Replace(store);
    }

    /// <inheritdoc cref="PrefsStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <inheritdoc cref="PrefsStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <inheritdoc cref="PrefsStore.GetFloat"/>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <inheritdoc cref="PrefsStore.SetString"/>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <inheritdoc cref="PrefsStore.SetInt"/>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <inheritdoc cref="PrefsStore.SetFloat"/>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <inheritdoc cref="PrefsStore.HasKey"/>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <inheritdoc cref="PrefsStore.DeleteKey"/>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <inheritdoc cref="PrefsStore.DeleteAll"/>
    public static void DeleteAll() => Store.DeleteAll();

    /// <inheritdoc cref="PrefsStore.Save"/>
    public static void Save() => Store.Save();

    /// <inheritdoc cref="PrefsStore.BeginLoad"/>
    public static void BeginLoad() => Store.BeginLoad();

    /// <summary>Saves the current runtime's store if one was opened.</summary>
    internal static void SaveIfOpen()
    {
        if (EngineRuntime.HasCurrent && EngineRuntime.Current.FindSystem<PrefsHolder>() is { } holder) holder.Store.Save();
    }

    private sealed class PrefsHolder : IDisposable
    {
        private PrefsStore? _store;

        public PrefsStore Store => _store ??= new PrefsStore(Path.Combine(Application.PersistentDataPath, FileName));

        public void Replace(PrefsStore store)
        {
            _store?.Save();
            _store = store;
        }

        public void Dispose() => _store?.Dispose();
    }
}
