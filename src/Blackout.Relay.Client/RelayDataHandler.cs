namespace Blackout.Relay.Client;

/// <summary>A payload from a peer of the allocation (0 is the host). The span is valid only during the call.</summary>
public delegate void RelayDataHandler(ushort peerId, ReadOnlySpan<byte> payload, bool reliable);
