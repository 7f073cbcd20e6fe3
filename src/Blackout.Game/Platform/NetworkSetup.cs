using Blackout.Engine;
using Blackout.Net;
using Blackout.Net.Transports;

namespace Blackout.Game.Platform;

/// <summary>
/// The persistent network object and what the game wires into it: the transport switch (0 on-device,
/// 1 relay), the network manager on it, and the physics of prediction replays.
/// </summary>
public static class NetworkSetup
{
    /// <summary>Index of the on-device transport (offline play) in the switch.</summary>
    public const int OnDeviceIndex = 0;

    /// <summary>Index of the relay transport in the switch.</summary>
    public const int RelayIndex = 1;

    /// <summary>Ticks from one network send to the next.</summary>
    public const int GameSendInterval = 3;

    /// <summary>
    /// Builds the object (it keeps itself across scene loads) with the transports, the manager and the replay
    /// physics; <paramref name="addTemplates"/> then adds the game's networked templates, as every peer does.
    /// <paramref name="addRelay"/> is as for <see cref="AddTransports"/>.
    /// </summary>
    public static NetworkManager Create(Action<NetworkManager> addTemplates, Func<GameObject, Transport>? addRelay = null)
    {
        ArgumentNullException.ThrowIfNull(addTemplates);
        var root = new GameObject("NetworkManager");
        var transports = AddTransports(root, addRelay);
        var manager = root.AddComponent<NetworkManager>(m => m.Transport = transports);
        // 30 ticks a second, sent 10 times: three ticks share each datagram.
        manager.TimeManager.SendInterval = GameSendInterval;
        InstallPhysics(manager);
        addTemplates(manager);
        return manager;
    }

    /// <summary>
    /// Puts the transport switch on the persistent network object, holding the on-device transport and the
    /// relay transport at their indices. Add it before the network manager, which takes the switch as its transport.
    /// </summary>
    /// <param name="networkObject">The persistent network object.</param>
    /// <param name="addRelay">
    /// Adds the relay slot's transport to the object instead of a <see cref="RelayTransport"/>: tests play the
    /// lobby's road on the in-memory transport. What it adds must be an <see cref="IRelayTransport"/>.
    /// </param>
    public static TransportSwitch AddTransports(GameObject networkObject, Func<GameObject, Transport>? addRelay = null)
    {
        ArgumentNullException.ThrowIfNull(networkObject);
        var transportSwitch = networkObject.AddComponent<TransportSwitch>();
        transportSwitch.Add(networkObject.AddComponent<OnDeviceTransport>());
        var relay = addRelay is null ? networkObject.AddComponent<RelayTransport>() : addRelay(networkObject);
        if (relay is not IRelayTransport) throw new ArgumentException("The relay slot's transport must be an " + nameof(IRelayTransport) + ".", nameof(addRelay));
        transportSwitch.Add(relay);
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
