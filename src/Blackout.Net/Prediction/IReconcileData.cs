namespace Blackout.Net.Prediction;

/// <summary>The server's state of an object after a tick, sent to the owner to correct its prediction.</summary>
/// <typeparam name="TSelf">The record itself: a copy with another tick is a new value, so records stay read-only.</typeparam>
public interface IReconcileData<TSelf> where TSelf : struct, IReconcileData<TSelf>
{
    /// <summary>The tick of the last owner input the state includes.</summary>
    uint GetTick();

    /// <summary>This record with <paramref name="tick"/> as its tick.</summary>
    TSelf WithTick(uint tick);
}
