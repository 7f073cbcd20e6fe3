using Blackout.Net.Prediction;

namespace Blackout.Game.Records;

/// <summary>One tick of the owner's steering, sent to the server.</summary>
/// <remarks>The tick is the framework's: it is not on the wire and not part of equality (<see cref="RecordComparers"/>).</remarks>
/// <param name="Horizontal">The joystick's x.</param>
/// <param name="Vertical">The joystick's y (forwards).</param>
/// <param name="Rotation">Yaw rate in degrees per second; the step turns by this times the tick length.</param>
public readonly record struct MoveData(float Horizontal, float Vertical, float Rotation) : IReplicateData<MoveData>
{
    // Not a positional member: the writer leaves it out and the framework sets it.
    private uint Tick { get; init; }

    /// <inheritdoc />
    public uint GetTick() => Tick;

    /// <inheritdoc />
    public MoveData WithTick(uint tick) => this with { Tick = tick };
}
