using Blackout.Net.Serialization;

namespace Blackout.Game.Records;

public static partial class RecordWriters
{
    /// <summary>One byte, 1 for passed.</summary>
    public static void WriteResponseBroadcast(NetWriter writer, ResponseBroadcast value) => writer.WriteBoolean(value.Passed);
}

public static partial class RecordReaders
{
    /// <summary>Only the byte 1 reads as passed.</summary>
    public static ResponseBroadcast ReadResponseBroadcast(ref NetReader reader) => new(reader.ReadBoolean());
}
