using Blackout.Game.Network;
using Blackout.Net.Serialization;

namespace Blackout.Game.Objects.Player.Movement;

/// <summary>Readers of the forms <see cref="RecordWriters"/> writes; every record comes back with tick 0.</summary>
public static class RecordReaders
{
    /// <exception cref="NetReadException">The message is too short.</exception>
    public static MoveData ReadMoveData(ref NetReader reader)
        => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    /// <exception cref="NetReadException">The count is below -1 or more than the message can hold.</exception>
    public static MoveData[]? ReadMoveDataArray(ref NetReader reader)
    {
        var count = reader.ReadInt32();
        if (count == -1) return null;
        // A count is checked against what is left before anything is allocated for it.
        if (count < -1 || count > reader.Remaining / RecordWriters.MoveDataSize)
            throw new NetReadException($"Invalid move record count {count}.");
        var values = new MoveData[count];
        for (var i = 0; i < count; i++) values[i] = ReadMoveData(ref reader);
        return values;
    }

    /// <exception cref="NetReadException">The message is too short.</exception>
    public static ReconcileData ReadReconcileData(ref NetReader reader)
        => new(reader.ReadVector3(), reader.ReadQuaternion(), reader.ReadVector3(), reader.ReadVector3());

    /// <summary>The named hub, or none when the reference is none or names an object this side does not know.</summary>
    /// <exception cref="NetReadException">The reference names a component that is not a <see cref="PlayerBehavior"/>.</exception>
    public static PlayerBehavior? ReadPlayerBehavior(ref NetReader reader) => reader.ReadNetworkBehaviour<PlayerBehavior>();

    /// <summary>The user id, then the identity ticket when the message goes on.</summary>
    /// <exception cref="NetReadException">The message is too short or the text is malformed.</exception>
    public static AuthenticationBroadcast ReadAuthenticationBroadcast(ref NetReader reader)
    {
        var userId = reader.ReadString();
        return new(userId, reader.Remaining > 0 ? reader.ReadString() : null);
    }

    /// <summary>Only the byte 1 reads as passed.</summary>
    public static ResponseBroadcast ReadResponseBroadcast(ref NetReader reader) => new(reader.ReadBoolean());
}
