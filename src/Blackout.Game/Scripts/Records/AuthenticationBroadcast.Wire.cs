using Blackout.Net.Serialization;

namespace Blackout.Game.Records;

public static partial class RecordWriters
{
    /// <summary>The user id as a framework string, then the identity ticket as another when there is one.</summary>
    public static void WriteAuthenticationBroadcast(NetWriter writer, AuthenticationBroadcast value)
    {
        writer.WriteString(value.UserID);
        if (value.Ticket is not null) writer.WriteString(value.Ticket);
    }
}

public static partial class RecordReaders
{
    /// <summary>The user id, then the identity ticket when the message goes on.</summary>
    /// <exception cref="NetReadException">The message is too short or the text is malformed.</exception>
    public static AuthenticationBroadcast ReadAuthenticationBroadcast(ref NetReader reader)
    {
        var userId = reader.ReadString();
        return new(userId, reader.Remaining > 0 ? reader.ReadString() : null);
    }
}
