/*
 * Names four connection phases, with Stopped as the default value, zero.
 */
namespace Blackout.Net.Transports.Relay;

public enum RelayConnectionState
{
    Stopped,
    Starting,
    Started,
    Stopping,
}
