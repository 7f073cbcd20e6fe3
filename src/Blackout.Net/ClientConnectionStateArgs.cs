namespace Blackout.Net;

/// <summary>The local client changed state on a transport.</summary>
public readonly record struct ClientConnectionStateArgs(LocalConnectionState ConnectionState, int TransportIndex);
