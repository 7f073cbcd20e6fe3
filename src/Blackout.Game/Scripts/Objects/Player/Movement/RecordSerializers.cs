using Blackout.Game.Network;
using Blackout.Net.Serialization;

namespace Blackout.Game.Objects.Player.Movement;

/// <summary>
/// Installs every game record's writer, reader and comparer into the framework's tables. Call once at start,
/// before any peer connects; the tables are per process, so calling again changes nothing.
/// </summary>
public static class RecordSerializers
{
    /// <summary>Installs the game's records.</summary>
    public static void Register()
    {
        NetSerializers.Register<AuthenticationBroadcast>(RecordWriters.WriteAuthenticationBroadcast, RecordReaders.ReadAuthenticationBroadcast);
        NetSerializers.Register<ResponseBroadcast>(RecordWriters.WriteResponseBroadcast, RecordReaders.ReadResponseBroadcast);
        NetSerializers.Register<PlayerBehavior?>(RecordWriters.WritePlayerBehavior, RecordReaders.ReadPlayerBehavior);
        NetSerializers.Register<MoveData>(RecordWriters.WriteMoveData, RecordReaders.ReadMoveData);
        NetSerializers.Register<MoveData[]?>(RecordWriters.WriteMoveDataArray, RecordReaders.ReadMoveDataArray);
        NetSerializers.Register<ReconcileData>(RecordWriters.WriteReconcileData, RecordReaders.ReadReconcileData);
        RecordComparers.Register();
    }
}
