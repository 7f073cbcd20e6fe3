/*
 * Ties a prediction method to one behaviour and gives its subclasses a shared message header. Bind
 * comes first, storing the behaviour and index that the header later writes and handing the
 * delegate to the subclass. Virtual members default to the answers of a method that takes no
 * input, which Replicate overrides.
 */
using Blackout.Net.Serialization;

namespace Blackout.Net.Prediction;

/// <summary>Common part of <see cref="Replicate{T}"/> and <see cref="Reconcile{T}"/>: binding and wire header.</summary>
public abstract class PredictionHandle
{
    internal NetworkBehaviour? Behaviour { get; private set; }

    internal int Index { get; private set; } = -1;

    /// <summary>
    /// Null until Bind has run, so both Invoke methods return early on null.
    /// </summary>
    private protected NetworkObject? BoundObject => Behaviour?.NetworkObjectOrNull;

    internal void Bind(NetworkBehaviour behaviour, int index, Delegate handler)
    {
        // Throws before any assignment, so a second Bind leaves the first binding intact.
        if (Behaviour is not null) throw new InvalidOperationException("A prediction method is registered once, with one behaviour.");
        Behaviour = behaviour;
        Index = index;
        SetHandler(handler);
    }

    private protected abstract void SetHandler(Delegate handler);

    internal abstract void Receive(ref NetReader reader, NetworkConnection sender);

    internal abstract void ResetState();

    /// <summary>Reads one record of a tick's poses message (client side); only with <paramref name="apply"/> is it kept.</summary>
    internal virtual void ReceiveRecord(ref NetReader reader, uint tick, uint sentTick, bool apply)
        => throw new NetReadException("Not a reconcile method.");

    internal virtual bool IsReplicate => false;

    /// <summary>
    /// 0 means no input has run yet; Reconcile sends no state until this changes.
    /// </summary>
    internal virtual uint LastRunTickValue => 0;

    internal virtual void ReplayAfter(uint tick, bool stepBody) { }

    /// <summary>
    /// Needs a bound object; the caller appends its payload, sends, then disposes the writer.
    /// </summary>
    private protected NetWriter Header(Messaging.MessageType type)
    {
        var w = NetWriter.Get();
        w.WriteByte((byte)type);
        w.WriteInt32(BoundObject!.ObjectId);
        w.WriteByte((byte)Behaviour!.ComponentIndex);
        w.WriteInt32(Index);
        return w;
    }
}
