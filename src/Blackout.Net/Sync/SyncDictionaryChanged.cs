namespace Blackout.Net.Sync;

/// <summary>A synchronized dictionary's change callback; key and value are default for <see cref="SyncDictionaryOperation.Clear"/>.</summary>
public delegate void SyncDictionaryChanged<in TKey, in TValue>(SyncDictionaryOperation operation, TKey key, TValue value, bool asServer);
