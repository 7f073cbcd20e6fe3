namespace Blackout.Net.Exchange;

/// <summary>What an endpoint receives.</summary>
public enum ExchangeEventKind
{
    /// <summary>A link to <see cref="ExchangeEvent.Peer"/> is up (the server sees a new client; a client sees its server).</summary>
    Connected,

    /// <summary>A packet from <see cref="ExchangeEvent.Peer"/>.</summary>
    Data,

    /// <summary>The link to <see cref="ExchangeEvent.Peer"/> is gone.</summary>
    Disconnected,
}
