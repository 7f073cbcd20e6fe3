namespace Blackout.Net.Exchange;

/// <summary>One delivery to an endpoint.</summary>
public readonly record struct ExchangeEvent(ExchangeEventKind Kind, int Peer, byte[] Data, bool Reliable);
