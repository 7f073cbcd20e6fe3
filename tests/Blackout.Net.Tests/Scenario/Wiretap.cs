/*
 * Wraps a transport's event receiver, logs incoming messages and passes each event on unchanged. A
 * received block can hold several messages, each preceded by its length, so both receive methods
 * walk the block until nothing remains. The logs are static, so tests read them without holding
 * the installed instance.
 */
using Blackout.Net.Messaging;
using Blackout.Net.Serialization;
using Blackout.Net.Transports;

namespace Blackout.Net.Tests.Scenario;

/// <summary>Sits between a transport and its manager and notes the type of every message the client receives, and every message the server receives whole.</summary>
public sealed class Wiretap(ITransportEvents inner) : ITransportEvents
{
    /// <summary>
    /// Holds message type names in order of arrival; entries pile up until a test clears the list.
    /// </summary>
    public static List<string> Received { get; } = [];

    public static List<byte[]> ServerReceived { get; } = [];

    /// <summary>Puts a tap on this peer's transport.</summary>
    public static void Install()
    {
        // The transport must already have its manager attached as Events, since that becomes the
        // inner receiver. A second Install would wrap the first tap and log each message twice.
        var transport = Peer.Manager.Transport!;
        transport.Events = new Wiretap(transport.Events!);
    }

    public void OnServerConnectionState(ServerConnectionStateArgs args) => inner.OnServerConnectionState(args);

    public void OnClientConnectionState(ClientConnectionStateArgs args) => inner.OnClientConnectionState(args);

    public void OnRemoteConnectionState(RemoteConnectionStateArgs args) => inner.OnRemoteConnectionState(args);

    public void OnServerReceived(int connectionId, ReadOnlySpan<byte> data, Channel channel, int transportIndex)
    {
        // The length is read first and then that many bytes; ToArray copies them because the span
        // may not be kept after this call.
        var framing = new NetReader(data);
        while (framing.Remaining > 0) ServerReceived.Add(framing.ReadBytes((int)framing.ReadUInt32()).ToArray());
        inner.OnServerReceived(connectionId, data, channel, transportIndex);
    }

    public void OnClientReceived(ReadOnlySpan<byte> data, Channel channel, int transportIndex)
    {
        // This reader advances its own position only, so the inner receiver still gets the whole
        // block.
        var framing = new NetReader(data);
        while (framing.Remaining > 0)
        {
            var message = framing.ReadBytes((int)framing.ReadUInt32());
            // The first byte of a message is its type.
            Received.Add(((MessageType)message[0]).ToString());
        }
        inner.OnClientReceived(data, channel, transportIndex);
    }
}
