using System.Numerics;
using Blackout.Net.Prediction;

namespace Blackout.Game.Objects.Player.Movement;

/// <summary>The server's state of a player after a tick, sent to the owner to correct its prediction.</summary>
/// <remarks>On the wire the rotation is the 4-byte packed quaternion, so a received one is only that precise.</remarks>
public record struct ReconcileData : IReconcileData
{
    private uint _tick;

    /// <summary>A record of tick 0.</summary>
    public ReconcileData(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity)
    {
        Position = position;
        Rotation = rotation;
        Velocity = velocity;
        AngularVelocity = angularVelocity;
        _tick = 0;
    }

    /// <summary>World position.</summary>
    public Vector3 Position { get; set; }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation { get; set; }

    /// <summary>The body's velocity.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>The body's angular velocity.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <inheritdoc />
    public readonly uint GetTick() => _tick;

    /// <inheritdoc />
    public void SetTick(uint value) => _tick = value;

    /// <inheritdoc />
    public readonly void Dispose() { }
}
