using Blackout.Net.Prediction;

namespace Blackout.Game.Objects.Player.Movement;

/// <summary>One tick of the owner's steering, sent to the server.</summary>
/// <remarks>The tick is the framework's: it is not on the wire and not part of equality (<see cref="RecordComparers"/>).</remarks>
public record struct MoveData : IReplicateData
{
    private uint _tick;

    /// <summary>A record of tick 0.</summary>
    public MoveData(float horizontal, float vertical, float rotation)
    {
        Horizontal = horizontal;
        Vertical = vertical;
        Rotation = rotation;
        _tick = 0;
    }

    /// <summary>The joystick's x.</summary>
    public float Horizontal { get; set; }

    /// <summary>The joystick's y (forwards).</summary>
    public float Vertical { get; set; }

    /// <summary>Yaw rate in degrees per second; the step turns by this times the tick length.</summary>
    public float Rotation { get; set; }

    /// <inheritdoc />
    public readonly uint GetTick() => _tick;

    /// <inheritdoc />
    public void SetTick(uint value) => _tick = value;

    /// <inheritdoc />
    public readonly void Dispose() { }
}
