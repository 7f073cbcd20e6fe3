/*
 * Holds the state BenchMover's server reconciles from after a tick, as an immutable value;
 * WithTick returns a stamped copy with the other values unchanged.
 */
using System.Numerics;
using Blackout.Net;
using Blackout.Net.Prediction;

namespace Blackout.Benchmarks.Net;

/// <summary>A 40-byte reconcile record: position, packed rotation, velocity, angular velocity.</summary>
public readonly struct BenchState(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity) : IReconcileData<BenchState>
{
    /// <summary>
    /// Takes no part in the 40 serialized bytes, so a record just read has tick 0.
    /// </summary>
    private readonly uint _tick;

    public Vector3 Position { get; } = position;

    public Quaternion Rotation { get; } = rotation;

    public Vector3 Velocity { get; } = velocity;

    public Vector3 AngularVelocity { get; } = angularVelocity;

    public uint GetTick() => _tick;

    public BenchState WithTick(uint tick) => new(this, tick);

    private BenchState(BenchState record, uint tick)
        : this(record.Position, record.Rotation, record.Velocity, record.AngularVelocity) => _tick = tick;
}
