namespace Blackout.Cloud.Relay;

/// <summary>A host's relay allocation. <see cref="ConnectionData"/> is the allocation's secret: it proves the right to connect and keys "dtls" encryption. Keep it private.</summary>
public sealed record Allocation(Guid AllocationId, RelayServerEndpoint Relay, byte[] ConnectionData);
