namespace Blackout.Net.Prediction;

/// <summary>One tick of an owner's input. The framework assigns and reads the tick; the record's writer leaves it out.</summary>
/// <typeparam name="TSelf">The record itself: a copy with another tick is a new value, so records stay read-only.</typeparam>
public interface IReplicateData<TSelf> where TSelf : struct, IReplicateData<TSelf>
{
    /// <summary>The tick the input belongs to.</summary>
    uint GetTick();

    /// <summary>This record with <paramref name="tick"/> as its tick.</summary>
    TSelf WithTick(uint tick);
}
