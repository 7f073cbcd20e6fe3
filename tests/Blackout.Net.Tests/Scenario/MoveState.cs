using System.Numerics;
using Blackout.Net.Prediction;

namespace Blackout.Net.Tests.Scenario;

/// <summary>The server's state of a mover after a tick.</summary>
public struct MoveState(Vector3 position, Vector3 velocity) : IReconcileData
{
    private uint _tick;

    public Vector3 Position { get; } = position;

    public Vector3 Velocity { get; } = velocity;

    public readonly uint GetTick() => _tick;

    public void SetTick(uint value) => _tick = value;

    public readonly void Dispose() { }
}
