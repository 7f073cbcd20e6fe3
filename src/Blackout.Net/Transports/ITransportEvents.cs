namespace Blackout.Net.Transports;

/// <summary>What a transport reports to the network manager (or to the switch that holds it). Called on the main thread from <see cref="Transport.PollIncoming"/>.</summary>
public interface ITransportEvents
{
    /// <summary>The local server's state changed.</summary>
    void OnServerConnectionState(ServerConnectionStateArgs args);

    /// <summary>The local client's state changed.</summary>
    void OnClientConnectionState(ClientConnectionStateArgs args);

    /// <summary>A remote client connected or left.</summary>
    void OnRemoteConnectionState(RemoteConnectionStateArgs args);

    /// <summary>The server received a packet from a client; the span is valid only during the call.</summary>
    void OnServerReceived(int connectionId, ReadOnlySpan<byte> data, Channel channel, int transportIndex);

    /// <summary>The client received a packet from the server; the span is valid only during the call.</summary>
    void OnClientReceived(ReadOnlySpan<byte> data, Channel channel, int transportIndex);
}
