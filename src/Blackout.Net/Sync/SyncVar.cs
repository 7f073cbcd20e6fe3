using Blackout.Net.Serialization;

namespace Blackout.Net.Sync;

/// <summary>
/// A value the server owns and every observer receives over the reliable channel.
/// </summary>
/// <remarks>
/// A write changes this peer's copy at once; a write of the value already held (by <see cref="NetComparers"/>)
/// changes nothing. Only the server's writes replicate: on the server the change callback runs at the
/// write (as server), and on each client when the value arrives (as client), so twice on the host, where
/// the host client's receipt does not overwrite the server's copy. The value the field holds when the
/// object is created is its start value and has no callback; a client that receives a different value
/// with the object's spawn gets the callback then.
/// </remarks>
public sealed class SyncVar<T> : SyncBase
{
    private T _value;
    private T _start;
    private T _hostClientValue;
    private T _staged = default!;
    private bool _hasStaged;
    private bool _pendingCallback;
    private T _pendingPrevious = default!;
    private SyncVarChanged<T>? _onChange;

    /// <summary>Creates the variable with its start value.</summary>
    public SyncVar(T startValue = default!)
    {
        _value = startValue;
        _start = startValue;
        _hostClientValue = startValue;
    }

    /// <summary>This peer's copy. Setting it follows the rules in the remarks.</summary>
    public T Value
    {
        get => _value;
        set
        {
            if (NetComparers.AreEqual(_value, value)) return;
            var previous = _value;
            _value = value;
            if (!IsServerSide) return;
            MarkDirty();
            _onChange?.Invoke(previous, value, true);
        }
    }

    /// <summary>The current value.</summary>
    public static implicit operator T(SyncVar<T> variable) => variable._value;

    internal void SetCallback(SyncVarChanged<T>? onChange) => _onChange = onChange;

    private protected override void OnBound()
    {
        _start = _value;
        _hostClientValue = _value;
    }

    internal override void WriteFull(NetWriter writer) => writer.Write(_value);

    internal override void WriteDelta(NetWriter writer) => writer.Write(_value);

    internal override void ReadStaged(ref NetReader reader, bool full)
    {
        _staged = reader.Read<T>();
        _hasStaged = true;
    }

    internal override void Commit(bool asHostClient)
    {
        if (!_hasStaged) return;
        _hasStaged = false;
        var next = _staged;
        _staged = default!;
        if (asHostClient)
        {
            if (NetComparers.AreEqual(_hostClientValue, next)) return;
            _pendingPrevious = _hostClientValue;
            _hostClientValue = next;
        }
        else
        {
            if (NetComparers.AreEqual(_value, next)) return;
            _pendingPrevious = _value;
            _value = next;
        }
        _pendingCallback = true;
    }

    internal override void RunCommittedCallbacks()
    {
        if (!_pendingCallback) return;
        _pendingCallback = false;
        var previous = _pendingPrevious;
        _pendingPrevious = default!;
        var next = CommittedValue();
        _onChange?.Invoke(previous, next, false);
    }

    private T CommittedValue() => IsServerSide ? _hostClientValue : _value;

    internal override void Discard()
    {
        _hasStaged = false;
        _staged = default!;
    }

    internal override void ResetToStart()
    {
        _value = _start;
        _hostClientValue = _start;
        IsDirty = false;
    }

    /// <inheritdoc />
    public override string ToString() => _value?.ToString() ?? "null";
}
