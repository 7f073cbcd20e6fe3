namespace Blackout.Net.Messaging;

/// <summary>The wire key of a broadcast type: FNV-1a of its full name, the same in every process and load context.</summary>
internal static class BroadcastKey<T>
{
    public static readonly uint Value = Compute(typeof(T).FullName ?? typeof(T).Name);

    private static uint Compute(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return hash;
    }
}
