/*
 * Holds one tick's input for BenchMover as an immutable value, so stamping a tick means making a
 * copy.
 */
using Blackout.Net.Prediction;

namespace Blackout.Benchmarks.Net;

/// <summary>A 12-byte input record.</summary>
public readonly struct BenchInput(float horizontal, float vertical, float rotation) : IReplicateData<BenchInput>
{
    /// <summary>
    /// Not among the three floats the serializer writes; it is 0 until WithTick stamps a copy.
    /// </summary>
    private readonly uint _tick;

    public float Horizontal { get; } = horizontal;

    public float Vertical { get; } = vertical;

    public float Rotation { get; } = rotation;

    public uint GetTick() => _tick;

    public BenchInput WithTick(uint tick) => new(this, tick);

    private BenchInput(BenchInput record, uint tick)
        : this(record.Horizontal, record.Vertical, record.Rotation) => _tick = tick;
}
