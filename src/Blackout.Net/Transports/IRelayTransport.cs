using Blackout.Relay.Client;

namespace Blackout.Net.Transports;

/// <summary>
/// What the lobby's connection road needs of the transport in the relay slot: the endpoint data of an
/// allocation, the state of its client side, and stopping that client. <see cref="RelayTransport"/> is the
/// game's; tests put an in-memory transport in the slot instead.
/// </summary>
public interface IRelayTransport
{
    /// <summary>State of the client side.</summary>
    LocalConnectionState ClientState { get; }

    /// <summary>Sets the endpoint data the next server or client start uses.</summary>
    void SetRelayServerData(RelayEndpoint data);

    /// <summary>Disconnects the client side; false when it was stopped.</summary>
    bool StopClient();
}
