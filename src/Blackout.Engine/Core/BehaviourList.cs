namespace Blackout.Engine;

/// <summary>
/// Behaviours to call for one kind of update. Removal leaves a hole that is compacted after the
/// walk, so a behaviour may disable itself or others while the list is being walked; behaviours
/// added during a walk are called from the next walk on.
/// </summary>
internal interface IBehaviourCall
{
    void Invoke(Behaviour behaviour);
}

internal readonly struct UpdateCall : IBehaviourCall
{
    public void Invoke(Behaviour behaviour) => behaviour.InvokeUpdate();
}

internal readonly struct FixedUpdateCall : IBehaviourCall
{
    public void Invoke(Behaviour behaviour) => behaviour.InvokeFixedUpdate();
}

internal readonly struct LateUpdateCall : IBehaviourCall
{
    public void Invoke(Behaviour behaviour) => behaviour.InvokeLateUpdate();
}

internal sealed class BehaviourList(int slot)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (b.ListSlots[slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b.ListSlots[slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var index = b.ListSlots[slot];
        if (index < 0) return;
        _items[index] = null;
        b.ListSlots[slot] = -1;
        _holes++;
        if (_walking == 0) Compact();
    }

    public void Walk<TCall>(TCall call) where TCall : struct, IBehaviourCall
    {
        _walking++;
        var end = _count;
        try
        {
            for (var i = 0; i < end; i++)
            {
                var b = _items[i];
                if (b is null) continue;
                try { call.Invoke(b); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally
        {
            if (--_walking == 0 && _holes > 0) Compact();
        }
    }

    public void ForEach(Action<Behaviour> action)
    {
        for (var i = 0; i < _count; i++)
            if (_items[i] is { } b) action(b);
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            b.ListSlots[slot] = write;
            _items[write++] = b;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
