using Blackout.Game.Network;
using Blackout.Net.Serialization;

namespace Blackout.Game.Objects.Player.Movement;

/// <summary>
/// Installs every game record's writer, reader and comparer into the framework's tables. Call once at start,
/// before any peer connects; the tables are per process, so calling again changes nothing.
/// </summary>
/// <remarks>
/// The one namespace circle the game keeps: every record registers here, beside the move records, so this
/// namespace names <see cref="PlayerBehavior"/> (a record field refers to it) while PlayerBehavior holds its
/// <see cref="PlayerMovement"/>. Splitting the registration by namespace would break the single call at start.
/// </remarks>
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
