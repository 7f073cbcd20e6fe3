using Blackout.Game.Network;
using Blackout.Net.Serialization;

namespace Blackout.Game.Objects.Player.Movement;

/// <summary>The wire form of each game record. Ticks are left out: the framework carries them in its own header.</summary>
public static class RecordWriters
{
    /// <summary>Size of one <see cref="MoveData"/>: three floats.</summary>
    public const int MoveDataSize = 12;

    /// <summary>Size of one <see cref="ReconcileData"/>: position, packed rotation, two vectors.</summary>
    public const int ReconcileDataSize = 40;

    /// <summary>Horizontal, Vertical, Rotation.</summary>
    public static void WriteMoveData(NetWriter writer, MoveData value)
    {
        writer.WriteSingle(value.Horizontal);
        writer.WriteSingle(value.Vertical);
        writer.WriteSingle(value.Rotation);
    }

    /// <summary>A packed count (-1 for none), then the elements.</summary>
    public static void WriteMoveDataArray(NetWriter writer, MoveData[]? value)
    {
        if (value is null)
        {
            writer.WriteInt32(-1);
            return;
        }
        writer.WriteInt32(value.Length);
        foreach (var md in value) WriteMoveData(writer, md);
    }

    /// <summary>Position, packed rotation, velocity, angular velocity.</summary>
    public static void WriteReconcileData(NetWriter writer, ReconcileData value)
    {
        writer.WriteVector3(value.Position);
        writer.WriteQuaternion(value.Rotation);
        writer.WriteVector3(value.Velocity);
        writer.WriteVector3(value.AngularVelocity);
    }

    /// <summary>A reference to the player's hub component, or the none form.</summary>
    public static void WritePlayerBehavior(NetWriter writer, PlayerBehavior? value) => writer.WriteNetworkBehaviour(value);

    /// <summary>The user id as a framework string, then the identity ticket as another when there is one.</summary>
    public static void WriteAuthenticationBroadcast(NetWriter writer, AuthenticationBroadcast value)
    {
        writer.WriteString(value.UserID);
        if (value.Ticket is not null) writer.WriteString(value.Ticket);
    }

    /// <summary>One byte, 1 for passed.</summary>
    public static void WriteResponseBroadcast(NetWriter writer, ResponseBroadcast value) => writer.WriteBoolean(value.Passed);
}
