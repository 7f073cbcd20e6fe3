namespace Blackout.Net.Sync;

/// <summary>What happened to a synchronized dictionary.</summary>
public enum SyncDictionaryOperation : byte
{
    /// <summary>A key was added.</summary>
    Add,

    /// <summary>An existing key got a new value.</summary>
    Set,

    /// <summary>A key was removed.</summary>
    Remove,

    /// <summary>Every entry was removed.</summary>
    Clear,
}
