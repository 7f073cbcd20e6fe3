using Blackout.Net.Prediction;
using Blackout.Net.Serialization;

namespace Blackout.Net;

/// <summary>
/// The network identity of an object tree: its id, owner, observers and the networked components below it.
/// Spawn it through <see cref="ServerManager.Spawn(GameObject, NetworkConnection?)"/>; an object built as part
/// of a scene is a scene object, matched on every peer by its scene's name and its place among the scene's
/// network objects in creation order, spawned by the server when the scene loads and activated on a client
/// when the server's spawn for it arrives.
/// </summary>
public sealed class NetworkObject : Behaviour
{
    private readonly List<NetworkBehaviour> _behaviours = [];
    private readonly HashSet<NetworkConnection> _observers = [];
    private readonly List<PredictionHandle> _replicates = [];

    /// <summary>The network id; -1 when not spawned.</summary>
    public int ObjectId { get; internal set; } = -1;

    /// <summary>The owning connection; none for an object without an owner.</summary>
    public NetworkConnection? Owner { get; internal set; }

    /// <summary>Spawned on this peer's server.</summary>
    public bool IsServerInitialized { get; internal set; }

    /// <summary>Started on this peer's client.</summary>
    public bool IsClientInitialized { get; internal set; }

    /// <summary>Spawned on the server or started on the client here.</summary>
    public bool IsSpawned => IsServerInitialized || IsClientInitialized;

    /// <summary>This peer's client owns the object.</summary>
    public bool IsOwner
        => IsClientInitialized && Owner is { } o && Manager is { } m && m.ClientManager.Connection.IsValid && m.ClientManager.Connection.ClientId == o.ClientId;

    /// <summary>Built by a scene rather than spawned from a template.</summary>
    public bool IsSceneObject { get; internal set; }

    /// <summary>For a scene object, its scene's name.</summary>
    public string? SceneName { get; internal set; }

    /// <summary>For a scene object, its place among the scene's network objects.</summary>
    public int SceneOrder { get; internal set; } = -1;

    /// <summary>The networked components of the tree, in index order.</summary>
    public IReadOnlyList<NetworkBehaviour> Behaviours => _behaviours;

    /// <summary>Connections that receive this object (server side).</summary>
    public IReadOnlyCollection<NetworkConnection> Observers => _observers;

    /// <summary>The network manager of this peer.</summary>
    public NetworkManager? Manager { get; private set; }

    internal HashSet<NetworkConnection> ObserverSet => _observers;

    /// <summary>The last call of each buffered observers call, with the server's running number of when it was made.</summary>
    internal Dictionary<(int Component, int Call), (long Order, byte[] Message)> BufferedCalls { get; } = [];

    internal IReadOnlyList<PredictionHandle> Replicates => _replicates;

    internal PredictionHandle? FirstReplicate => _replicates.Count > 0 ? _replicates[0] : null;

    internal PredictedObject? PredictedObject { get; private set; }

    internal long SpawnOrder { get; set; }

    /// <summary>Despawns the object (server-only).</summary>
    public void Despawn() => (Manager ?? NetworkManager.Instance)?.ServerManager.Despawn(this);

    /// <inheritdoc />
    protected override void Awake() => EnsureInitialized();

    internal void EnsureInitialized()
    {
        Manager ??= NetworkManager.Instance;
        if (_behaviours.Count > 0) return;
        foreach (var b in GameObject.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true))
        {
            // A nested network object owns its own subtree.
            if (b.GetComponentInParent<NetworkObject>(includeInactive: true) != this) continue;
            b.Initialize(this, _behaviours.Count);
            _behaviours.Add(b);
            if (b is PredictedObject p) PredictedObject ??= p;
            foreach (var m in b.PredictionMethods)
                if (m.IsReplicate) _replicates.Add(m);
        }
        if (_behaviours.Count > 255) throw new InvalidOperationException($"{GameObject.Name} has more than 255 networked components.");
    }

    /// <summary>
    /// Reads an object id and component index and finds that component among <paramref name="objects"/>.
    /// None for an object unknown or not yet started on this side; a component the object lacks ends the message with an error.
    /// </summary>
    internal static NetworkBehaviour? ReadTarget(ref NetReader reader, Dictionary<int, NetworkObject> objects, bool asServer)
    {
        var id = reader.ReadInt32();
        var component = reader.ReadByte();
        if (!objects.TryGetValue(id, out var obj) || !(asServer ? obj.IsServerInitialized : obj.IsClientInitialized)) return null;
        if (component >= obj.Behaviours.Count) throw new NetReadException($"Object {id} has no networked component {component}.");
        return obj.Behaviours[component];
    }

    internal void ResetForPool()
    {
        ObjectId = -1;
        Owner = null;
        _observers.Clear();
        BufferedCalls.Clear();
        foreach (var b in _behaviours) b.ResetNetworkState();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        var m = Manager;
        if (m is null) return;
        if (IsClientInitialized) m.ClientManager.ObjectDestroyed(this);
        if (IsServerInitialized) m.ServerManager.ObjectDestroyed(this);
    }

    /// <inheritdoc />
    public override string ToString() => $"{GameObject.Name} (NetworkObject {ObjectId})";
}
