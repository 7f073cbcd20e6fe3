using Blackout.Engine.Scenes;

namespace Blackout.Net;

/// <summary>
/// One client as a peer knows it. On the server it is a live connection with its presence in scenes and
/// the objects it owns; on a client it names the local client (<see cref="ClientManager.Connection"/>) or
/// another client (the owner of an object).
/// </summary>
public sealed class NetworkConnection
{
    private readonly HashSet<NetworkObject> _objects = [];
    private readonly HashSet<Scene> _scenes = [];
    private readonly ServerManager? _server;

    internal NetworkConnection(int clientId, bool isLocalClient, ServerManager? server, int transportId)
    {
        ClientId = clientId;
        IsLocalClient = isLocalClient;
        _server = server;
        TransportId = transportId;
        IsActive = true;
    }

    /// <summary>Stands for "no connection yet" (a client before the server has admitted it).</summary>
    internal static NetworkConnection None { get; } = new(-1, false, null, -1) { IsActive = false };

    /// <summary>The client's id, given by the server; -1 for a client the server has not yet admitted.</summary>
    public int ClientId { get; internal set; }

    /// <summary>True once the server has admitted the connection.</summary>
    public bool IsAuthenticated { get; internal set; }

    /// <summary>True for the host's own client, which reaches its server without a network hop.</summary>
    public bool IsLocalClient { get; }

    /// <summary>True until the connection has gone.</summary>
    public bool IsActive { get; internal set; }

    /// <summary>True for a connection with an id.</summary>
    public bool IsValid => ClientId >= 0;

    /// <summary>Objects the connection owns (server side).</summary>
    public IReadOnlyCollection<NetworkObject> Objects => _objects;

    /// <summary>The first object the connection owns, or none.</summary>
    public NetworkObject? FirstObject => _objects.FirstOrDefault();

    /// <summary>Scenes the client has finished loading, as the server knows (server side).</summary>
    public IReadOnlyCollection<Scene> Scenes => _scenes;

    internal int TransportId { get; }

    internal Messaging.PacketBatcher Outbox { get; } = new();

    /// <summary>Server side: the tick's poses and reconcile records for this client.</summary>
    internal Prediction.PoseSender Poses { get; } = new();

    internal bool DisconnectAfterFlush { get; set; }

    internal HashSet<NetworkObject> OwnedSet => _objects;

    internal HashSet<Scene> SceneSet => _scenes;

    /// <summary>
    /// Drops the connection (server side): at once, or after what is already queued for it has been sent.
    /// Has no effect on a client's view of a connection.
    /// </summary>
    public void Disconnect(bool immediately) => _server?.Disconnect(this, immediately);

    /// <inheritdoc />
    public override string ToString() => $"Connection {ClientId}{(IsLocalClient ? " (local)" : "")}";
}
