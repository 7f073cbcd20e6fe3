using Blackout.Net.Serialization;

namespace Blackout.Game.Records;

public static partial class RecordWriters
{
    /// <summary>Horizontal, Vertical, Rotation.</summary>
    public static void WriteMoveData(NetWriter writer, MoveData value)
    {
        writer.WriteSingle(value.Horizontal);
        writer.WriteSingle(value.Vertical);
        writer.WriteSingle(value.Rotation);
    }

    /// <summary>A packed count (-1 for none), then the elements.</summary>
    public static void WriteMoveDataArray(NetWriter writer, MoveData[]? value) => writer.WriteArray(value);
}

public static partial class RecordReaders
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
}
