using Blackout.Net.Serialization;

namespace Blackout.Game.Records;

/// <summary>
/// Installs every game record's writer, reader and comparer into the framework's tables. Call once at start,
/// before any peer connects; the tables are per process, so calling again changes nothing. A player reference
/// (a repair's initiator, the jail's keys) needs nothing here: the framework writes every networked component
/// reference in its own form and reads it back only as the type asked for.
/// </summary>
public static class RecordSerializers
{
    /// <summary>Installs the game's records.</summary>
    public static void Register()
    {
        NetSerializers.Register<AuthenticationBroadcast>(RecordWriters.WriteAuthenticationBroadcast, RecordReaders.ReadAuthenticationBroadcast);
        NetSerializers.Register<ResponseBroadcast>(RecordWriters.WriteResponseBroadcast, RecordReaders.ReadResponseBroadcast);
        NetSerializers.Register<MoveData>(RecordWriters.WriteMoveData, RecordReaders.ReadMoveData);
        NetSerializers.Register<MoveData[]?>(RecordWriters.WriteMoveDataArray, RecordReaders.ReadMoveDataArray);
        NetSerializers.Register<ReconcileData>(RecordWriters.WriteReconcileData, RecordReaders.ReadReconcileData);
        RecordComparers.Register();
    }
}
