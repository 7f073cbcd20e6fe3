namespace Blackout.Net.Prediction;

/// <summary>One tick of an owner's input. The framework assigns and reads the tick; the record's writer leaves it out.</summary>
public interface IReplicateData : IDisposable
{
    /// <summary>The tick the input belongs to.</summary>
    uint GetTick();

    /// <summary>Stores the tick.</summary>
    void SetTick(uint value);
}
