namespace Blackout.Net;

/// <summary>The fixed lines the framework writes to the debug log (warning level) when a guarded call has no effect.</summary>
public static class NetworkWarnings
{
    /// <summary>A server-only operation ran where no server runs, or on an object not spawned on the server.</summary>
    public const string ServerNotActive = "Cannot complete action because server is not active. This may also occur if the object is not yet initialized, is deinitialized, or if it does not contain a NetworkObject component.";

    /// <summary>A client-only operation ran where no client runs, or on an object not spawned on the client.</summary>
    public const string ClientNotActive = "Cannot complete action because client is not active. This may also occur if the object is not yet initialized, is deinitialized, or if it does not contain a NetworkObject component.";

    /// <summary>A server call that requires ownership was made by a peer that does not own the object.</summary>
    public const string NotOwner = "Cannot complete action because you are not the owner of this object.";

    /// <summary>A target call was addressed to no connection (for example the owner of an object without an owner).</summary>
    public const string TargetHasNoOwner = "Cannot send a target call because the target connection is none. A call addressed to the owner of an object without an owner reaches nobody.";

    /// <summary>Prefix of the line written when a received message is dropped as short or malformed.</summary>
    public const string MalformedMessage = "Dropped a malformed network message: ";
}
