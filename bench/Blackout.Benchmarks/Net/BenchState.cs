using System.Numerics;
using Blackout.Net;
using Blackout.Net.Prediction;

namespace Blackout.Benchmarks.Net;

/// <summary>A 40-byte reconcile record: position, packed rotation, velocity, angular velocity.</summary>
public struct BenchState(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity) : IReconcileData
{
    private uint _tick;

    public Vector3 Position { get; } = position;

    public Quaternion Rotation { get; } = rotation;

    public Vector3 Velocity { get; } = velocity;

    public Vector3 AngularVelocity { get; } = angularVelocity;

    public readonly uint GetTick() => _tick;

    public void SetTick(uint value) => _tick = value;

    public readonly void Dispose() { }
}
