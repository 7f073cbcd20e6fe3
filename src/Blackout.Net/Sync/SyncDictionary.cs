using System.Collections;
using Blackout.Net.Serialization;

namespace Blackout.Net.Sync;

/// <summary>
/// A dictionary the server owns and every observer receives over the reliable channel, with the same
/// rules as <see cref="SyncVar{T}"/>: local writes change the local copy at once, only the server's
/// replicate, an equal write changes nothing, and the change callback runs on the server at the write
/// and on each client at receipt (twice on the host, whose client does not touch the server's copy).
/// </summary>
public sealed class SyncDictionary<TKey, TValue> : SyncBase, IReadOnlyDictionary<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _items = [];
    private readonly List<(SyncDictionaryOperation Op, TKey Key, TValue Value)> _changes = [];
    private readonly List<(SyncDictionaryOperation Op, TKey Key, TValue Value)> _staged = [];
    private readonly List<(SyncDictionaryOperation Op, TKey Key, TValue Value)> _committed = [];
    private KeyValuePair<TKey, TValue>[] _start = [];
    private bool _stagedFull;
    private SyncDictionaryChanged<TKey, TValue>? _onChange;

    /// <inheritdoc />
    public int Count => _items.Count;

    /// <inheritdoc />
    public IEnumerable<TKey> Keys => _items.Keys;

    /// <inheritdoc />
    public IEnumerable<TValue> Values => _items.Values;

    /// <summary>Gets a value, or adds or replaces one.</summary>
    public TValue this[TKey key]
    {
        get => _items[key];
        set
        {
            if (_items.TryGetValue(key, out var old))
            {
                if (NetComparers.AreEqual(old, value)) return;
                _items[key] = value;
                Changed(SyncDictionaryOperation.Set, key, value);
            }
            else
            {
                _items[key] = value;
                Changed(SyncDictionaryOperation.Add, key, value);
            }
        }
    }

    /// <summary>Adds a key; fails when it is present.</summary>
    public void Add(TKey key, TValue value)
    {
        _items.Add(key, value);
        Changed(SyncDictionaryOperation.Add, key, value);
    }

    /// <summary>Removes a key; false when absent.</summary>
    public bool Remove(TKey key)
    {
        if (!_items.Remove(key, out var old)) return false;
        Changed(SyncDictionaryOperation.Remove, key, old);
        return true;
    }

    /// <summary>Removes every entry.</summary>
    public void Clear()
    {
        if (_items.Count == 0) return;
        _items.Clear();
        Changed(SyncDictionaryOperation.Clear, default!, default!);
    }

    /// <inheritdoc />
    public bool ContainsKey(TKey key) => _items.ContainsKey(key);

    /// <inheritdoc />
    public bool TryGetValue(TKey key, out TValue value) => _items.TryGetValue(key, out value!);

    /// <inheritdoc />
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void SetCallback(SyncDictionaryChanged<TKey, TValue>? onChange) => _onChange = onChange;

    private protected override void OnBound() => _start = [.. _items];

    private void Changed(SyncDictionaryOperation op, TKey key, TValue value)
    {
        if (!IsServerSide) return;
        if (op != SyncDictionaryOperation.Set || !Resets(key, value)) _changes.Add((op, key, value));
        MarkDirty();
        _onChange?.Invoke(op, key, value, true);
    }

    private protected override void OnClearDirty() => _changes.Clear();

    // A key set again before the last set went out goes once, as set last (a countdown sets its entry every frame).
    private bool Resets(TKey key, TValue value)
    {
        for (var i = _changes.Count - 1; i >= 0; i--)
        {
            var (op, k, _) = _changes[i];
            if (op == SyncDictionaryOperation.Clear) return false;
            if (!EqualityComparer<TKey>.Default.Equals(k, key)) continue;
            if (op != SyncDictionaryOperation.Set) return false;
            _changes[i] = (op, key, value);
            return true;
        }
        return false;
    }

    internal override void WriteFull(NetWriter writer)
    {
        writer.WriteInt32(_items.Count);
        foreach (var (k, v) in _items)
        {
            writer.Write(k);
            writer.Write(v);
        }
    }

    internal override void WriteDelta(NetWriter writer)
    {
        writer.WriteInt32(_changes.Count);
        foreach (var (op, k, v) in _changes)
        {
            writer.WriteByte((byte)op);
            if (op == SyncDictionaryOperation.Clear) continue;
            writer.Write(k);
            writer.Write(v);
        }
    }

    internal override void ReadStaged(ref NetReader reader, bool full)
    {
        _staged.Clear();
        _stagedFull = full;
        var count = reader.ReadInt32();
        if (count < 0 || count > reader.Remaining) throw new NetReadException($"Invalid dictionary count {count}.");
        for (var i = 0; i < count; i++)
        {
            if (full)
            {
                var k = reader.Read<TKey>();
                _staged.Add((SyncDictionaryOperation.Add, k, reader.Read<TValue>()));
                continue;
            }
            var op = (SyncDictionaryOperation)reader.ReadByte();
            switch (op)
            {
                case SyncDictionaryOperation.Clear:
                    _staged.Add((op, default!, default!));
                    break;
                case SyncDictionaryOperation.Add or SyncDictionaryOperation.Set or SyncDictionaryOperation.Remove:
                    var key = reader.Read<TKey>();
                    _staged.Add((op, key, reader.Read<TValue>()));
                    break;
                default:
                    throw new NetReadException($"Unknown dictionary operation {(byte)op}.");
            }
        }
    }

    internal override void Commit(bool asHostClient)
    {
        _committed.Clear();
        if (_stagedFull)
        {
            CommitFull(asHostClient);
        }
        else
        {
            foreach (var change in _staged)
            {
                if (!asHostClient) Apply(change.Op, change.Key, change.Value);
                _committed.Add(change);
            }
        }
        _staged.Clear();
    }

    // A spawn's full state: entries the client already holds with the same value are no change. The
    // host's client holds no copy of its own, so it compares with the start entries, as a fresh client does.
    private void CommitFull(bool asHostClient)
    {
        var held = asHostClient ? new Dictionary<TKey, TValue>(_start) : _items;
        var incoming = _staged.Select(s => s.Key).ToHashSet();
        foreach (var key in held.Keys.Where(k => !incoming.Contains(k)).ToArray())
        {
            _committed.Add((SyncDictionaryOperation.Remove, key, held[key]));
            held.Remove(key);
        }
        foreach (var (_, k, v) in _staged)
        {
            if (held.TryGetValue(k, out var old) && NetComparers.AreEqual(old, v)) continue;
            _committed.Add((held.ContainsKey(k) ? SyncDictionaryOperation.Set : SyncDictionaryOperation.Add, k, v));
            held[k] = v;
        }
    }

    private void Apply(SyncDictionaryOperation op, TKey key, TValue value)
    {
        switch (op)
        {
            case SyncDictionaryOperation.Clear: _items.Clear(); break;
            case SyncDictionaryOperation.Remove: _items.Remove(key); break;
            default: _items[key] = value; break;
        }
    }

    internal override void RunCommittedCallbacks()
    {
        if (_committed.Count == 0) return;
        var committed = _committed.ToArray();
        _committed.Clear();
        foreach (var (op, k, v) in committed) _onChange?.Invoke(op, k, v, false);
    }

    internal override void Discard() => _staged.Clear();

    internal override void ResetToStart()
    {
        _items.Clear();
        foreach (var (k, v) in _start) _items[k] = v;
        _changes.Clear();
        IsDirty = false;
    }
}
