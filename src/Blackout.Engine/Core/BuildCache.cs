using System.Collections.Concurrent;

namespace Blackout.Engine;

/// <summary>
/// Results of deterministic builds (generated pixels, baked navigation grids), kept by a key that names
/// everything the result depends on, so building the same thing twice costs one lookup. Thread-safe; a
/// stored value is never written again, so a caller hands out copies or read-only views of it.
/// </summary>
public static class BuildCache
{
    private static ConcurrentDictionary<string, Lazy<object>> _store = new(StringComparer.Ordinal);

    /// <summary>
    /// The entries. Engines in one process may share one store (the test harness gives every peer the
    /// same), which is why values are framework types only (arrays, numbers, tuples): each peer has its
    /// own copy of the engine's types.
    /// </summary>
    public static ConcurrentDictionary<string, Lazy<object>> Store
    {
        get => Volatile.Read(ref _store);
        set => Volatile.Write(ref _store, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>
    /// The value stored under <paramref name="key"/>, built by <paramref name="build"/> on first use. Callers
    /// racing on one key wait for a single build; a build that throws is not kept, so the next call tries again.
    /// </summary>
    public static T GetOrAdd<T>(string key, Func<T> build) where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(build);
        var store = Store;
        var entry = store.GetOrAdd(key, static (_, b) => new Lazy<object>(() => b(), LazyThreadSafetyMode.ExecutionAndPublication), build);
        try
        {
            return (T)entry.Value;
        }
        catch
        {
            store.TryRemove(KeyValuePair.Create(key, entry));
            throw;
        }
    }
}
