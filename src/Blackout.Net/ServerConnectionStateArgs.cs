namespace Blackout.Net;

/// <summary>The local server changed state on a transport.</summary>
public readonly record struct ServerConnectionStateArgs(LocalConnectionState ConnectionState, int TransportIndex);
