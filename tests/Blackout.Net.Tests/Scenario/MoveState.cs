/*
 * Holds the position and velocity that TestMover captures on the server and puts back on
 * reconciliation. The struct is immutable, so WithTick returns a stamped copy made by the private
 * constructor.
 */
using System.Numerics;
using Blackout.Net.Prediction;

namespace Blackout.Net.Tests.Scenario;

/// <summary>The server's state of a mover after a tick.</summary>
public readonly struct MoveState(Vector3 position, Vector3 velocity) : IReconcileData<MoveState>
{
    private readonly uint _tick;

    public Vector3 Position { get; } = position;

    public Vector3 Velocity { get; } = velocity;

    public uint GetTick() => _tick;

    public MoveState WithTick(uint tick) => new(this, tick);

    private MoveState(MoveState record, uint tick)
        : this(record.Position, record.Velocity) => _tick = tick;
}
