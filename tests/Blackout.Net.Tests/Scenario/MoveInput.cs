/*
 * Holds one tick's X and Z input; the tick stays 0 until WithTick copies the value with a tick,
 * which lets InputProbe recognise default input.
 */
using Blackout.Net.Prediction;

namespace Blackout.Net.Tests.Scenario;

/// <summary>One tick of joystick input.</summary>
public readonly struct MoveInput(float x, float z) : IReplicateData<MoveInput>
{
    private readonly uint _tick;

    public float X { get; } = x;

    public float Z { get; } = z;

    public uint GetTick() => _tick;

    public MoveInput WithTick(uint tick) => new(this, tick);

    private MoveInput(MoveInput record, uint tick)
        : this(record.X, record.Z) => _tick = tick;
}
