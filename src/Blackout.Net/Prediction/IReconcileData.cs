namespace Blackout.Net.Prediction;

/// <summary>The server's state of an object after a tick, sent to the owner to correct its prediction.</summary>
public interface IReconcileData : IDisposable
{
    /// <summary>The tick of the last owner input the state includes.</summary>
    uint GetTick();

    /// <summary>Stores the tick.</summary>
    void SetTick(uint value);
}
