/*
 * Carries reconcile state as unlabelled values: the reader's constructor arguments are evaluated
 * left to right, so their order must match the writer's calls.
 */
using Blackout.Net.Serialization;

namespace Blackout.Game.Records;

public static partial class RecordWriters
{
    /// <summary>Position, packed rotation, velocity, angular velocity.</summary>
    public static void WriteReconcileData(NetWriter writer, ReconcileData value)
    {
        writer.WriteVector3(value.Position);
        writer.WriteQuaternion(value.Rotation);
        // Same type as the angular velocity below, so swapping the two here alone would raise no
        // read error, only exchange them.
        writer.WriteVector3(value.Velocity);
        writer.WriteVector3(value.AngularVelocity);
    }
}

public static partial class RecordReaders
{
    /// <exception cref="NetReadException">The message is too short.</exception>
    public static ReconcileData ReadReconcileData(ref NetReader reader)
        => new(reader.ReadVector3(), reader.ReadQuaternion(), reader.ReadVector3(), reader.ReadVector3());
}
