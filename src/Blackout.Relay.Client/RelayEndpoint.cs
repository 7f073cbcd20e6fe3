namespace Blackout.Relay.Client;

/// <summary>
/// What the relay client needs to connect: the relay's UDP address, the allocation id and its secret
/// (the allocation's connection data), and the connection type ("dtls" for encrypted, authenticated
/// payloads; "udp" for plain ones). Built by the game from a cloud allocation or joined allocation.
/// <see cref="HostKey"/> is the allocation creator's own key, without which nobody connects as host;
/// members never get it.
/// </summary>
public sealed record RelayEndpoint(string Host, int Port, Guid AllocationId, byte[] ConnectionData, string ConnectionType = "dtls", byte[]? HostKey = null)
{
    /// <summary>Whether the connection type asks for sealed payloads ("dtls", any case).</summary>
    public bool IsSecure => string.Equals(ConnectionType, "dtls", StringComparison.OrdinalIgnoreCase);
}
