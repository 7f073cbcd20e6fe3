namespace Blackout.Cloud.Server.Settings;

/// <summary>What one process of the services runs (<c>--role</c> or Cloud:Role).</summary>
public enum ServiceRole
{
    /// <summary>The HTTP API and a relay: the single host, and the game's embedded one.</summary>
    All,

    /// <summary>The HTTP API only; allocations go to the relays registered in the shared database.</summary>
    Api,

    /// <summary>A relay only, registered in the shared database; HTTP answers /healthz alone.</summary>
    Relay,
}
