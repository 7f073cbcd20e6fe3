namespace Blackout.Cloud.Relay;

/// <summary>
/// A host's relay allocation. <see cref="ConnectionData"/> is the allocation's secret, shared with the members: it
/// proves the right to connect and keys "dtls" encryption. <see cref="HostKey"/> is the creator's alone: only it
/// takes the host role. Keep both private.
/// </summary>
public sealed record Allocation(Guid AllocationId, RelayServerEndpoint Relay, byte[] ConnectionData, byte[] HostKey);
