using Blackout.Engine;
using Blackout.Net;
using Blackout.Net.Transports;

namespace Blackout.Game.Platform;

/// <summary>What the game wires into a network manager when it creates one.</summary>
public static class NetworkSetup
{
    /// <summary>Index of the on-device transport (offline play) in the switch.</summary>
    public const int OnDeviceIndex = 0;

    /// <summary>Index of the relay transport in the switch.</summary>
    public const int RelayIndex = 1;

    /// <summary>
    /// Puts the transport switch on the persistent network object, holding the on-device transport and the
    /// relay transport at their indices. Add it before the network manager, which takes the switch as its transport.
    /// </summary>
    public static TransportSwitch AddTransports(GameObject networkObject)
    {
        ArgumentNullException.ThrowIfNull(networkObject);
        var transportSwitch = networkObject.AddComponent<TransportSwitch>();
        transportSwitch.Add(networkObject.AddComponent<OnDeviceTransport>());
        transportSwitch.Add(networkObject.AddComponent<RelayTransport>());
        return transportSwitch;
    }

    /// <summary>
    /// Gives prediction replays the engine's physics. The full physics step already runs once per network
    /// tick: the manager's <see cref="TimeManager"/> is the runtime's tick driver, so the fixed step is one tick.
    /// </summary>
    public static PhysicsBodyStepper InstallPhysics(NetworkManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var stepper = new PhysicsBodyStepper();
        manager.BodyStepper = stepper;
        return stepper;
    }
}
