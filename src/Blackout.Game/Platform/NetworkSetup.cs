using Blackout.Net;

namespace Blackout.Game.Platform;

/// <summary>What the game wires into a network manager when it creates one.</summary>
public static class NetworkSetup
{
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
