using Blackout.Net.Prediction;

namespace Blackout.Net.Tests.Scenario;

/// <summary>One tick of joystick input.</summary>
public struct MoveInput(float x, float z) : IReplicateData
{
    private uint _tick;

    public float X { get; } = x;

    public float Z { get; } = z;

    public readonly uint GetTick() => _tick;

    public void SetTick(uint value) => _tick = value;

    public readonly void Dispose() { }
}
