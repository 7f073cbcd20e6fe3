using Blackout.Net.Serialization;

namespace Blackout.Net.Messaging;

/// <summary>Splits a packet into its messages and hands each to a handler, isolating a bad message from the rest.</summary>
internal static class PacketReader
{
    public static void ForEach(ReadOnlySpan<byte> packet, Channel channel, INetReferenceResolver resolver, MessageHandler handler)
    {
        var framing = new NetReader(packet);
        while (framing.Remaining > 0)
        {
            ReadOnlySpan<byte> message;
            try
            {
                var length = framing.ReadUInt32();
                message = framing.ReadBytes((int)Math.Min(length, int.MaxValue));
            }
            catch (NetReadException e)
            {
                // The framing itself is broken: nothing after this point can be trusted.
                Debug.LogWarning(NetworkWarnings.MalformedMessage + e.Message);
                return;
            }
            Dispatch(message, channel, resolver, handler);
        }
    }

    public static void Dispatch(ReadOnlySpan<byte> message, Channel channel, INetReferenceResolver resolver, MessageHandler handler)
    {
        try
        {
            var reader = new NetReader(message, resolver);
            var type = (MessageType)reader.ReadByte();
            handler(type, ref reader, channel);
        }
        catch (NetReadException e)
        {
            Debug.LogWarning(NetworkWarnings.MalformedMessage + e.Message);
        }
    }
}
