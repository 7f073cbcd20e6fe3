namespace Blackout.Net;

/// <summary>
/// Decides whether a new connection may join. Register one with <see cref="ServerManager.SetAuthenticator"/>:
/// the server initialises it once and listens to <see cref="OnAuthenticationResult"/>. Until it passes a
/// connection, that connection may only send broadcasts registered as allowed before authentication; a
/// connection it fails is disconnected after what was already sent to it (its answer) has gone out.
/// </summary>
public abstract class Authenticator : Behaviour
{
    /// <summary>The manager given at initialisation.</summary>
    protected NetworkManager? NetworkManager { get; private set; }

    /// <summary>True once <see cref="InitializeOnce"/> has run.</summary>
    public bool Initialized { get; private set; }

    /// <summary>Raise with the connection and whether it passed.</summary>
    public abstract event Action<NetworkConnection, bool>? OnAuthenticationResult;

    /// <summary>Called once, when the authenticator is first registered.</summary>
    public virtual void InitializeOnce(NetworkManager networkManager)
    {
        NetworkManager = networkManager;
        Initialized = true;
    }

    /// <summary>A remote connection started or stopped on the server.</summary>
    public virtual void OnRemoteConnection(NetworkConnection connection, RemoteConnectionStateArgs args) { }
}
