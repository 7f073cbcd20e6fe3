using Blackout.Net.Serialization;

namespace Blackout.Net.Sync;

/// <summary>
/// Common part of synchronized state. A behaviour registers its synchronized fields in declaration
/// order; that order is their index on the wire. Reading is staged: a received message is read into
/// every field's staging slot first and committed only when the whole message parsed.
/// </summary>
public abstract class SyncBase
{
    private protected NetworkBehaviour? Behaviour { get; private set; }

    /// <summary>Index in the behaviour's synchronized state; -1 until registered.</summary>
    public int Index { get; private set; } = -1;

    internal bool IsDirty { get; private protected set; }

    internal void Bind(NetworkBehaviour behaviour, int index)
    {
        if (Behaviour is not null) throw new InvalidOperationException("A synchronized field is registered once, with one behaviour.");
        Behaviour = behaviour;
        Index = index;
        OnBound();
    }

    private protected virtual void OnBound() { }

    /// <summary>True when writes on this peer are the server's.</summary>
    private protected bool IsServerSide => Behaviour?.NetworkObjectOrNull is { IsServerInitialized: true };

    private protected void MarkDirty()
    {
        if (IsDirty) return;
        IsDirty = true;
        Behaviour?.MarkSyncDirty();
    }

    internal void ClearDirty()
    {
        IsDirty = false;
        OnClearDirty();
    }

    private protected virtual void OnClearDirty() { }

    internal abstract void WriteFull(NetWriter writer);

    internal abstract void WriteDelta(NetWriter writer);

    internal abstract void ReadStaged(ref NetReader reader, bool full);

    /// <summary>Applies the staged value; <paramref name="asHostClient"/> means this peer's server already holds it.</summary>
    internal abstract void Commit(bool asHostClient);

    /// <summary>Runs the change callbacks held back by <see cref="Commit"/>.</summary>
    internal abstract void RunCommittedCallbacks();

    internal abstract void Discard();

    /// <summary>Back to the value held when registered (an object returned to its pool).</summary>
    internal abstract void ResetToStart();
}
