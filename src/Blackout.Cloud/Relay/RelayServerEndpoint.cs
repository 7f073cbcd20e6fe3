namespace Blackout.Cloud.Relay;

/// <summary>The UDP address of the relay that serves an allocation.</summary>
public sealed record RelayServerEndpoint(string Host, int Port);
