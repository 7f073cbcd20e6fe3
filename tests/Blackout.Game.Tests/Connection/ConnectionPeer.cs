using Blackout.Cloud.Authentication;
using Blackout.Cloud.Lobbies;
using Blackout.Engine;
using Blackout.Game.Lobby;
using Blackout.Game.Network;
using Blackout.Game.Objects.Player.Movement;
using Blackout.Game.Records;
using Blackout.Net;
using Blackout.Net.Exchange;
using Blackout.TestHarness;
using System.Security.Cryptography;

namespace Blackout.Game.Tests.Connection;

/// <summary>Runs inside one peer: a network object on the in-memory exchange with a lobby session and the authenticator.</summary>
public static class ConnectionPeer
{
    private static NetworkManager Manager => NetworkManager.Instance!;

    /// <summary>The allocation every peer of these tests is on.</summary>
    public const string Audience = "allocation-1";

    // The services' ticket key, the same on every peer (a fixed P-256 key made for these tests).
    private static readonly ECDsa TicketKey = LoadKey();

    private static ECDsa LoadKey()
    {
        var key = ECDsa.Create();
        key.ImportPkcs8PrivateKey(Convert.FromBase64String(
            "MIGHAgEAMBMGByqGSM49AgEGCCqGSM49AwEHBG0wawIBAQQg1BfvzX1uHsmQ33xd4RPX4n0apc4f3843jod6cGMycMehRANCAAQj7hQC+d/v+y3AZQoGJ17F4Yd9TGkuF6N8Md6ktAFeh0egVvSv229Sj8l59cqJV1W58EF5zztpnuqExAtMClcR"), out _);
        return key;
    }

    /// <summary>A ticket as the services would sign it (or, with another <paramref name="key"/>, as a forger would).</summary>
    public static string TicketFor(string subject, string audience = Audience, double minutes = 5, ECDsa? key = null)
        => IdentityTicket.Create(key ?? TicketKey, subject, audience, DateTimeOffset.UtcNow.AddMinutes(minutes));

    /// <summary>
    /// The peer signed in as <paramref name="playerId"/>, holding a lobby of <paramref name="members"/> hosted by <paramref name="lobbyHost"/>.
    /// It sends <paramref name="ticket"/> with its id: a genuine ticket for its id when left empty, none when null.
    /// </summary>
    public static void Create(MemoryExchange exchange, string playerId, string lobbyHost, string[] members, string? ticket = "")
    {
        RecordSerializers.Register();
        var root = new GameObject("NetworkManager");
        var transport = root.AddComponent<MemoryTransport>(t => t.Exchange = exchange);
        var manager = root.AddComponent<NetworkManager>(m => m.Transport = transport);
        root.AddComponent<LobbyManager>().SetSession(playerId, LobbyOf(lobbyHost, members));
        var authenticator = root.AddComponent<LobbyAuthenticator>();
        authenticator.AcceptTickets(TicketKey.ExportSubjectPublicKeyInfo(), Audience);
        authenticator.Ticket = ticket == "" ? TicketFor(playerId) : ticket;
        manager.ServerManager.SetAuthenticator(authenticator);
    }

    /// <summary>The peer's copy of the lobby becomes <paramref name="members"/>, as a poll's answer would make it.</summary>
    public static void Poll(string lobbyHost, string[] members) => LobbyManager.Instance!.SetSession(LobbyManager.Instance.PlayerId, LobbyOf(lobbyHost, members));

    private static Cloud.Lobbies.Lobby LobbyOf(string lobbyHost, string[] members)
        => new("lobby", "Crypt", lobbyHost, [.. members.Select(id => new Player(id, Named(id)))],
            4, 4 - members.Length, false, false, DateTimeOffset.UnixEpoch, new Dictionary<string, DataObject>());

    private static Dictionary<string, PlayerDataObject> Named(string id) => new() { [LobbyManager.KEY_PLAYER_NAME] = new(DataVisibility.Public, id) };

    public static void StartServer() => Manager.ServerManager.StartConnection();

    public static void StartClient() => Manager.ClientManager.StartConnection();

    /// <summary>Gives a client id an entry before it connects, as a connection of an earlier match left it.</summary>
    public static void Seed(int clientId, string id) => ConnectionIdentity.Players[clientId] = new Player(id);

    public static void ResendAuthentication() => Manager.ClientManager.Broadcast(new AuthenticationBroadcast(LobbyManager.Instance!.PlayerId, TicketFor(LobbyManager.Instance!.PlayerId!)));

    public static bool ClientStarted => Manager.ClientManager.Started;

    public static bool Admitted => Manager.ClientManager.Connection.IsValid;

    /// <summary>Remote (not host-local) client ids the server holds, admitted or not.</summary>
    public static int[] RemoteClients => [.. Manager.ServerManager.Clients.Values.Where(c => !c.IsLocalClient).Select(c => c.ClientId)];

    /// <summary>The server's record of a client id: whether there is an entry, and its player id and name.</summary>
    public static (bool Recorded, string? Id, string? Name) Identity(int clientId)
    {
        if (!ConnectionIdentity.Players.TryGetValue(clientId, out var player)) return (false, null, null);
        var name = player?.Data is { } data && data.TryGetValue(LobbyManager.KEY_PLAYER_NAME, out var entry) ? entry.Value : null;
        return (true, player?.Id, name);
    }

    /// <summary>The spawner's view of a client id: its lobby player id or none.</summary>
    public static string? GetPlayer(int clientId)
        => Manager.ServerManager.Clients.TryGetValue(clientId, out var c) ? ConnectionIdentity.GetPlayer(c)?.Id : "gone";

    public static int Count(string line) => PeerAgent.CountLog(line);

    public static string[] Errors() => PeerAgent.Errors();
}
