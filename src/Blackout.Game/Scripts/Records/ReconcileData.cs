using System.Numerics;
using Blackout.Net.Prediction;

namespace Blackout.Game.Records;

/// <summary>The server's state of a player after a tick, sent to the owner to correct its prediction.</summary>
/// <remarks>On the wire the rotation is the 4-byte packed quaternion, so a received one is only that precise.</remarks>
/// <param name="Position">World position.</param>
/// <param name="Rotation">World rotation.</param>
/// <param name="Velocity">The body's velocity.</param>
/// <param name="AngularVelocity">The body's angular velocity.</param>
public readonly record struct ReconcileData(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity) : IReconcileData<ReconcileData>
{
    // Not a positional member: the writer leaves it out and the framework sets it.
    private uint Tick { get; init; }

    /// <inheritdoc />
    public uint GetTick() => Tick;

    /// <inheritdoc />
    public ReconcileData WithTick(uint tick) => this with { Tick = tick };
}
