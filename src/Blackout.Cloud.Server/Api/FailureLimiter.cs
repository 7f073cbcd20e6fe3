using System.Collections.Concurrent;

namespace Blackout.Cloud.Server.Api;

/// <summary>
/// Counts failures per key in fixed windows of the injected clock; once a key has had <c>limit</c> failures in
/// its window it is refused until the window ends. Successes cost nothing. Thread-safe.
/// </summary>
internal sealed class FailureLimiter(TimeProvider time, TimeSpan window)
{
    private readonly ConcurrentDictionary<string, Window> _windows = new(StringComparer.Ordinal);

    /// <summary>Throws 429 with Retry-After when any of <paramref name="keys"/> is at its limit.</summary>
    public void ThrowIfLimited(int limit, string code, string message, params string[] keys)
    {
        if (limit <= 0)
            return;
        var now = time.GetUtcNow();
        foreach (var key in keys)
        {
            if (_windows.TryGetValue(key, out var w) && now < w.Start + window && w.Failures >= limit)
                throw new ServiceException(429, code, message) { RetryAfter = w.Start + window - now };
        }
    }

    public void Fail(params string[] keys)
    {
        var now = time.GetUtcNow();
        foreach (var key in keys)
            _windows.AddOrUpdate(key, _ => new Window(now, 1), (_, w) => now < w.Start + window ? w with { Failures = w.Failures + 1 } : new Window(now, 1));
    }

    /// <summary>Forgets windows that ended, so one-off callers do not pile up.</summary>
    public void Prune()
    {
        var now = time.GetUtcNow();
        foreach (var (key, w) in _windows)
        {
            if (now >= w.Start + window)
                _windows.TryRemove(new KeyValuePair<string, Window>(key, w));
        }
    }

    internal int Count => _windows.Count;

    private readonly record struct Window(DateTimeOffset Start, int Failures);
}
