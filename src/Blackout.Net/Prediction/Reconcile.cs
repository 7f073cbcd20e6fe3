using Blackout.Net.Messaging;
using Blackout.Net.Serialization;

namespace Blackout.Net.Prediction;

/// <summary>
/// A reconcile method: the server's state of an object after a tick, sent to its owner.
/// </summary>
/// <remarks>
/// <para>On the server, <c>Invoke(state, asServer: true)</c> stamps the state with the tick of the last owner
/// input run on the object and sends it unreliably to the owner with the next send, the newest state of the
/// ticks since the last (nothing for an object without an owner, for the host's own object, before the first
/// input has been run, or when the owner has acknowledged this very state).</para>
/// <para>On the owner, <c>Invoke(default, asServer: false)</c> applies the newest received state not yet
/// applied (the handler runs with it), then replays every kept input newer than that state, each followed
/// by a step of the object's physics (<see cref="NetworkManager.BodyStepper"/>). With no new state it does
/// nothing. A <see cref="PredictedObject"/> on the object smooths its graphical child over the correction.</para>
/// </remarks>
public sealed class Reconcile<T> : PredictionHandle where T : struct, IReconcileData<T>
{
    private ReconcileHandler<T>? _handler;
    private T _pending;
    private bool _hasPending;
    private uint _newestTick;
    private uint _newestSentTick;

    private protected override void SetHandler(Delegate handler) => _handler = (ReconcileHandler<T>)handler;

    /// <summary>Runs the method as the server (send the state) or as the owner (apply and replay); see the remarks.</summary>
    public void Invoke(T data, bool asServer, Channel channel = Channel.Unreliable)
    {
        var obj = BoundObject;
        if (obj is null) return;
        if (asServer)
        {
            if (!obj.IsServerInitialized || obj.Owner is not { } owner || owner.IsLocalClient) return;
            var replicate = obj.FirstReplicate;
            if (replicate is null || replicate.LastRunTickValue == 0) return;
            data = data.WithTick(replicate.LastRunTickValue);
            // Only the state at a send goes out; one written between sends would be discarded unsent.
            if (!owner.IsActive || !obj.Manager!.TimeManager.IsSendTick) return;
            // Goes with the tick's poses to the owner: one message a tick carries the tick once.
            var w = owner.Poses.BeginReconcile(obj.ObjectId, Behaviour!.ComponentIndex, Index, data.GetTick());
            w.Write(data);
            owner.Poses.EndReconcile();
            return;
        }

        if (!obj.IsOwner || obj.IsServerInitialized || !_hasPending) return;
        var state = _pending;
        _hasPending = false;
        var smoothing = obj.PredictedObject;
        smoothing?.BeginCorrection();
        _handler?.Invoke(state, false);
        foreach (var r in obj.Replicates) r.ReplayAfter(state.GetTick(), stepBody: true);
        smoothing?.EndCorrection();
    }

    // Records travel inside the tick's poses message, never as a message of their own.
    internal override void Receive(ref NetReader reader, NetworkConnection sender)
        => throw new NetReadException("A reconcile record outside a poses message.");

    internal override void ReceiveRecord(ref NetReader reader, uint tick, uint sentTick, bool apply)
    {
        var state = reader.Read<T>();
        if (apply) Keep(tick, sentTick, state);
    }

    private void Keep(uint tick, uint sentTick, T state)
    {
        // Unreliable: an older state arriving late is of no use. A state of the same input tick sent later is newer:
        // the server moved the object while no input came (a standing owner sends none).
        if (tick < _newestTick || (tick == _newestTick && sentTick <= _newestSentTick)) return;
        state = state.WithTick(tick);
        (_newestTick, _newestSentTick) = (tick, sentTick);
        _pending = state;
        _hasPending = true;
    }

    internal override void ResetState()
    {
        _hasPending = false;
        _newestTick = 0;
        _newestSentTick = 0;
        _pending = default;
    }
}
