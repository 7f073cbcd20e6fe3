using Blackout.Net.Messaging;
using Blackout.Net.Serialization;

namespace Blackout.Net.Prediction;

/// <summary>
/// A replicated input method: the owner's per-tick input record, predicted on the owner and run by the server.
/// </summary>
/// <remarks>
/// <para>On the owner, <c>Invoke(input, asServer: false)</c> stamps the input with the local tick, keeps it
/// for replays and runs the handler with it at once. At each network send (<see cref="TimeManager.SendInterval"/>)
/// the newest input goes unreliably together with the <see cref="Redundancy"/> inputs before it, so one lost
/// packet loses nothing. Nothing is sent on the host's own object, nor while the owner stands: every input
/// since the last the server confirmed running (by the tick of its newest reconcile state) is the default
/// one, so was that one, and the object has not moved since the last send (a push or a correction sends
/// again, so the server's state comes back); the server then runs ticks of the default input.</para>
/// <para>On the server, <c>Invoke(default, asServer: true)</c> runs the handler with the owner's oldest
/// buffered input it has not run. It runs nothing for an object without an owner, for the host's own
/// object (the owner-side call already moved it), or before the owner's first input. When no input is
/// buffered it runs the handler with the default input (a tick of no input, which does not count as run),
/// so a late input costs the server a tick of standing rather than a tick the owner never predicted. When
/// more than <see cref="MaximumBuffered"/> inputs wait, the oldest are dropped so the server does not fall behind.</para>
/// </remarks>
public sealed class Replicate<T> : PredictionHandle where T : struct, IReplicateData<T>
{
    private const int HistorySize = 128;

    private readonly T[] _history = new T[HistorySize];
    private readonly List<T> _buffer = [];
    private int _historyCount;
    private int _historyStart;
    private uint _lastRunTick;
    private bool _confirmedDefault;
    private bool _wasStanding;
    private uint _sendFrom;
    private System.Numerics.Vector3 _checkedAt;
    private ReplicateHandler<T>? _handler;

    /// <summary>Declares the method.</summary>
    public Replicate(int redundancy = 3, int maximumBuffered = 6)
    {
        Redundancy = Math.Clamp(redundancy, 0, 16);
        MaximumBuffered = Math.Max(1, maximumBuffered);
    }

    /// <summary>Earlier inputs sent again with each new one.</summary>
    public int Redundancy { get; }

    /// <summary>Inputs the server keeps waiting before it drops the oldest.</summary>
    public int MaximumBuffered { get; }

    /// <summary>Server: tick of the last input run for this object (0 before any).</summary>
    public uint LastRunTick => _lastRunTick;

    /// <summary>Server: inputs waiting to be run.</summary>
    public int BufferedCount => _buffer.Count;

    internal override bool IsReplicate => true;

    internal override uint LastRunTickValue => _lastRunTick;

    private protected override void SetHandler(Delegate handler) => _handler = (ReplicateHandler<T>)handler;

    /// <summary>Runs the method as the owner (with a new input) or as the server (with the next buffered input); see the remarks.</summary>
    public void Invoke(T data, bool asServer, Channel channel = Channel.Unreliable)
    {
        var obj = BoundObject;
        if (obj is null) return;
        if (asServer)
        {
            if (!obj.IsServerInitialized || obj.Owner is null || obj.Owner.IsLocalClient) return;
            if (_buffer.Count > MaximumBuffered) _buffer.RemoveRange(0, _buffer.Count - MaximumBuffered);
            if (_buffer.Count == 0)
            {
                // The owner's next input is late (or the owner stands): this tick goes as one of no input, so the
                // body does not run on with the last one's velocity, a tick of movement the owner never predicted.
                if (_lastRunTick != 0) _handler?.Invoke(default, true, false);
                return;
            }
            var next = _buffer[0];
            _buffer.RemoveAt(0);
            _lastRunTick = next.GetTick();
            _handler?.Invoke(next, true, false);
            return;
        }

        if (!obj.IsOwner) return;
        var manager = obj.Manager!;
        data = data.WithTick(manager.TimeManager.Tick);
        Remember(data);
        if (!obj.IsServerInitialized && manager.TimeManager.IsSendTick) SendUnlessStanding(channel);
        _handler?.Invoke(data, false, false);
    }

    internal override void ReplayAfter(uint tick, bool stepBody)
    {
        var obj = BoundObject!;
        var stepper = obj.Manager?.BodyStepper;
        var dt = obj.Manager?.TimeManager.TickDelta ?? 0f;
        // Inputs the server has already folded into the record are no longer needed.
        while (_historyCount > 0 && _history[_historyStart].GetTick() <= tick)
        {
            if (_history[_historyStart].GetTick() == tick) _confirmedDefault = IsDefault(_history[_historyStart]);
            _historyStart = (_historyStart + 1) % HistorySize;
            _historyCount--;
        }
        for (var i = 0; i < _historyCount; i++)
        {
            var input = _history[(_historyStart + i) % HistorySize];
            _handler?.Invoke(input, false, true);
            if (stepBody) stepper?.Step(obj.GameObject, dt);
        }
    }

    private void Remember(T data)
    {
        if (_historyCount == HistorySize)
        {
            _historyStart = (_historyStart + 1) % HistorySize;
            _historyCount--;
        }
        _history[(_historyStart + _historyCount) % HistorySize] = data;
        _historyCount++;
    }

    private void SendUnlessStanding(Channel channel)
    {
        // Moved since the last send (a push in this copy's physics, a correction): the server's state must come back.
        var at = BoundObject!.Transform.Position;
        var moved = System.Numerics.Vector3.DistanceSquared(at, _checkedAt) > 1e-6f;
        _checkedAt = at;
        if (!moved && IsStanding())
        {
            _wasStanding = true;
            return;
        }
        // The standing inputs the server never got change nothing there; sent, they would only queue ahead of the walk.
        if (_wasStanding) _sendFrom = FirstMovingTick();
        _wasStanding = false;
        SendRecent(channel);
    }

    private uint FirstMovingTick()
    {
        for (var i = 0; i < _historyCount; i++)
        {
            var input = _history[(_historyStart + i) % HistorySize];
            if (!IsDefault(input)) return input.GetTick();
        }
        return 0;
    }

    // The server has run a default input and every input kept since is the default one.
    private bool IsStanding()
    {
        if (!_confirmedDefault) return false;
        for (var i = 0; i < _historyCount; i++)
            if (!IsDefault(_history[(_historyStart + i) % HistorySize])) return false;
        return true;
    }

    // Without its tick, which a type's own equality may count.
    private static bool IsDefault(T input) => NetComparers.IsDefault(input.WithTick(0));

    // [count][oldest tick][input], then [ticks after the one before][input] for each newer one: kept inputs are a tick apart, so a gap is one byte.
    private void SendRecent(Channel channel)
    {
        // The inputs of this send interval and of the one before, so one lost send loses none.
        var interval = BoundObject!.Manager!.TimeManager.SendInterval;
        var count = Math.Min(_historyCount, Math.Max(Redundancy + 1, 2 * interval));
        while (count > 1 && _history[(_historyStart + _historyCount - count) % HistorySize].GetTick() < _sendFrom) count--;
        var w = Header(MessageType.Replicate);
        w.WriteInt32(count);
        var previous = 0u;
        for (var i = _historyCount - count; i < _historyCount; i++)
        {
            var input = _history[(_historyStart + i) % HistorySize];
            w.WriteUInt32(i == _historyCount - count ? input.GetTick() : input.GetTick() - previous);
            w.Write(input);
            previous = input.GetTick();
        }
        BoundObject!.Manager!.ClientManager.SendToServer(w.Written, channel);
        w.Dispose();
    }

    internal override void Receive(ref NetReader reader, NetworkConnection sender)
    {
        var count = reader.ReadInt32();
        if (count < 0 || count > 17) throw new NetReadException($"Invalid input count {count}.");
        Span<uint> ticks = stackalloc uint[count];
        var inputs = new T[count];
        for (var i = 0; i < count; i++)
        {
            var tick = reader.ReadUInt32();
            if (i > 0 && tick == 0) throw new NetReadException("Inputs out of tick order.");
            ticks[i] = i == 0 ? tick : unchecked(ticks[i - 1] + tick);
            inputs[i] = reader.Read<T>();
        }
        reader.EnsureEnd();
        var obj = BoundObject;
        if (obj is not { IsServerInitialized: true } || obj.Owner is null || obj.Owner.ClientId != sender.ClientId) return;
        for (var i = 0; i < count; i++)
        {
            var tick = ticks[i];
            if (tick <= _lastRunTick || _buffer.Exists(b => b.GetTick() == tick)) continue;
            var input = inputs[i].WithTick(tick);
            var at = _buffer.FindIndex(b => b.GetTick() > tick);
            if (at < 0) _buffer.Add(input);
            else _buffer.Insert(at, input);
        }
        // A flood of inputs must not grow without bound.
        if (_buffer.Count > MaximumBuffered * 4) _buffer.RemoveRange(0, _buffer.Count - MaximumBuffered * 4);
    }

    internal override void ResetState()
    {
        _buffer.Clear();
        _historyCount = 0;
        _historyStart = 0;
        _lastRunTick = 0;
        _confirmedDefault = false;
        _wasStanding = false;
        _sendFrom = 0;
    }
}
