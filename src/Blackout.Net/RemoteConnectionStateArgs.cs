namespace Blackout.Net;

/// <summary>A remote client connected or disconnected; <see cref="ConnectionId"/> is the transport's id.</summary>
public readonly record struct RemoteConnectionStateArgs(RemoteConnectionState ConnectionState, int ConnectionId, int TransportIndex);
