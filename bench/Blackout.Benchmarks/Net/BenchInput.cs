using Blackout.Net.Prediction;

namespace Blackout.Benchmarks.Net;

/// <summary>A 12-byte input record.</summary>
public struct BenchInput(float horizontal, float vertical, float rotation) : IReplicateData
{
    private uint _tick;

    public float Horizontal { get; } = horizontal;

    public float Vertical { get; } = vertical;

    public float Rotation { get; } = rotation;

    public readonly uint GetTick() => _tick;

    public void SetTick(uint value) => _tick = value;

    public readonly void Dispose() { }
}
