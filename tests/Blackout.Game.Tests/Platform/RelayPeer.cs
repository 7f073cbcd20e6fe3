/*
 * Gives the relay round-trip test static entry points to run inside a host peer and a member peer.
 * Create comes first, since the other methods reach the switch and its relay transport through
 * NetworkManager.Instance. The host then calls StartHost, steps until ServerStarted, and only
 * after that starts its own client and spawns a beacon. The member calls StartMember and polls
 * SeenLevel with the object id the host returned.
 */
using Blackout.Cloud.Relay;
using Blackout.Engine;
using Blackout.Game.Platform;
using Blackout.Net;
using Blackout.Net.Transports;

namespace Blackout.Game.Tests.Platform;

/// <summary>Runs inside one peer: the persistent network object on the transport switch, started over the relay.</summary>
public static class RelayPeer
{
    /// <summary>
    /// Create registers this template in host and member alike, so both peers know the object the
    /// host spawns.
    /// </summary>
    private static readonly Template BeaconTemplate = new("Beacon", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<Beacon>();
    });

    private static NetworkManager Manager => NetworkManager.Instance!;

    private static TransportSwitch Switch => (TransportSwitch)Manager.Transport!;

    private static RelayTransport Relay => Switch.GetTransport<RelayTransport>()!;

    public static void Create()
    {
        var root = new GameObject("NetworkManager");
        NetworkSetup.AddTransports(root);
        root.AddComponent<NetworkManager>().Templates.Add(BeaconTemplate);
    }

    /// <summary>The host road: the server on the relay with the host's allocation, then the host's own client.</summary>
    public static void StartHost(string relayHost, int relayPort, Guid allocationId, byte[] secret, byte[] hostKey)
    {
        var allocation = new Allocation(allocationId, new RelayServerEndpoint(relayHost, relayPort), secret, hostKey);
        Relay.SetRelayServerData(RelayServerData.FromAllocation(allocation, "dtls"));
        Switch.SetClientTransport(NetworkSetup.RelayIndex);
        // Only begins the start: ServerStarted is still false on return and turns true after
        // further steps.
        Switch.StartServer(NetworkSetup.RelayIndex);
    }

    public static bool StartHostClient() => Switch.StartClient(NetworkSetup.RelayIndex);

    /// <summary>The member road: the client on the relay with the joined allocation.</summary>
    public static void StartMember(string relayHost, int relayPort, Guid allocationId, byte[] secret, byte[] keyId)
    {
        var joined = new JoinAllocation(allocationId, new RelayServerEndpoint(relayHost, relayPort), secret, keyId);
        Relay.SetRelayServerData(RelayServerData.FromJoinAllocation(joined, "dtls"));
        Switch.StartClient(NetworkSetup.RelayIndex);
    }

    /// <summary>
    /// Passed out as text, which the test compares with names such as "Starting" and "Stopped".
    /// </summary>
    public static string RelayClientState => Relay.ClientState.ToString();

    /// <summary>
    /// Reads "HostAbsent" after a member tried to join before the host was on the relay.
    /// </summary>
    public static string? LastDisconnectReason => Relay.LastDisconnectReason?.ToString();

    public static bool ServerStarted => Manager.IsServerStarted;

    public static bool ClientStarted => Manager.ClientManager.Started;

    /// <summary>
    /// Leaves out the host's own client, so a host with one member connected gives 1, not 2.
    /// </summary>
    public static int RemoteClients => Manager.ServerManager.Clients.Values.Count(c => !c.IsLocalClient);

    public static int SpawnBeacon(int level)
    {
        var go = Manager.GetPooledInstantiated(BeaconTemplate, asServer: true);
        Manager.Spawn(go);
        // The value is set after Spawn, on the server's copy, and reaches clients through the
        // SyncVar. The returned ObjectId finds the same object in each peer's own Objects.
        go.GetComponent<Beacon>()!.Level.Value = level;
        return go.GetComponent<NetworkObject>()!.ObjectId;
    }

    public static void SetLevel(int objectId, int level) => Manager.ServerManager.Objects[objectId].GetComponent<Beacon>()!.Level.Value = level;

    /// <summary>The level this peer's client sees, or -1 while it has no such object.</summary>
    public static int SeenLevel(int objectId)
        => Manager.ClientManager.Objects.TryGetValue(objectId, out var o) ? o.GetComponent<Beacon>()!.Level.Value : -1;

    public static void StopServer() => Manager.ServerManager.StopConnection(sendDisconnectMessages: true);
}
