namespace Blackout.Cloud.Server.Relay;

public sealed record CreateAllocationRequest(int? MaxConnections, string? Region);

public sealed record RelayEndpointView(string Host, int Port);

/// <summary>
/// <c>connectionData</c> is the allocation's secret (base64), which members get too: the key of their proof and of
/// "dtls" encryption. <c>hostKey</c> goes to the creator only and is the key of the host's proof.
/// </summary>
public sealed record AllocationView(string AllocationId, RelayEndpointView Relay, string ConnectionData, string HostKey);

public sealed record JoinCodeView(string JoinCode);

public sealed record JoinRequest(string? JoinCode);

/// <summary><c>hostConnectionData</c> is the public id of the allocation's key, for a client that checks it joined the allocation it expected.</summary>
public sealed record JoinAllocationView(string AllocationId, RelayEndpointView Relay, string ConnectionData, string HostConnectionData);
