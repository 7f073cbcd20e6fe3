using System.Numerics;
using Blackout.Cloud.Lobbies;
using Blackout.Engine;
using Blackout.Engine.Scenes;
using Blackout.Game.Content;
using Blackout.Game.Data;
using Blackout.Game.Lobby;
using Blackout.Game.Network;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Game.Objects.Player.Bot;
using Blackout.Net;
using Blackout.Net.Exchange;
using Blackout.Net.Scenes;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Match;

/// <summary>Set-up and queries that run inside one peer of a match over the in-memory exchange.</summary>
public static class MatchPeer
{
    public const string Map = "Arena";

    public static readonly Vector3[] SpawnPoints = [Cell(1, 1), Cell(7, 1), Cell(4, 3)];

    public static NetworkManager Manager => NetworkManager.Instance!;

    /// <summary>What this peer saw, in order.</summary>
    public static List<string> Seen { get; } = [];

    /// <summary>Centre of an Arena cell (5 lines, 2.5 m cells).</summary>
    public static Vector3 Cell(int column, int row) => new((column + 0.5f) * 2.5f, 0, (5 - row - 0.5f) * 2.5f);

    /// <summary>
    /// Builds the persistent network object. With <paramref name="lobbyMembers"/> the peer is in a lobby
    /// of those ids whose host is the first; <paramref name="playerId"/> is this peer's own id. The server
    /// gives every connection a lobby player except the client id <paramref name="withoutIdentity"/>.
    /// </summary>
    public static void Create(MemoryExchange exchange, string[]? lobbyMembers = null, string? playerId = null, int withoutIdentity = -1)
    {
        GameContent.Register(Path.Combine(AppContext.BaseDirectory, "TestMaps"));
        var root = new GameObject("NetworkManager");
        var transport = root.AddComponent<MemoryTransport>(t => t.Exchange = exchange);
        var manager = root.AddComponent<NetworkManager>(m => m.Transport = transport);
        GameContent.AddNetworkTemplates(manager);
        if (lobbyMembers is not null)
        {
            var lobby = new Blackout.Cloud.Lobbies.Lobby("lobby", "Test", lobbyMembers[0], [.. lobbyMembers.Select(id => new Player(id))],
                4, 4 - lobbyMembers.Length, false, false, DateTimeOffset.UnixEpoch, new Dictionary<string, DataObject>());
            root.AddComponent<LobbyManager>().SetSession(playerId, lobby);
            root.AddComponent<PlayerEconomy>();
        }
        var skin = GameContent.Characters.Characters.GetAt(1).Key;
        manager.ServerManager.OnRemoteConnectionState += (connection, args) =>
        {
            if (args.ConnectionState != RemoteConnectionState.Started || connection.ClientId == withoutIdentity) return;
            ConnectionIdentity.Players[connection.ClientId] = new Player("id" + connection.ClientId, new Dictionary<string, PlayerDataObject>
            {
                [PlayerSpawner.KEY_PLAYER_CHARACTER] = new(DataVisibility.Public, skin),
            });
        };
        GameController.OnGameEnded += () => Seen.Add("ended");
        PlayerBehavior.OnDead += p => Seen.Add($"dead {p.ObjectId}");
        PlayerBehavior.OnRespawned += p => Seen.Add($"respawned {p.ObjectId}");
        PlayerBehavior.OnPlayerRemoved += () => Seen.Add("removed");
    }

    /// <summary>Starts the server, loads <paramref name="map"/> on it and starts the host's own client.</summary>
    public static void StartHost(string map = Map)
    {
        Manager.ServerManager.StartConnection();
        Manager.SceneManager.LoadGlobalScenes(new SceneLoadData(map, ReplaceOption.All));
        Manager.ClientManager.StartConnection();
    }

    public static void StartClient() => Manager.ClientManager.StartConnection();

    public static int ClientId => Manager.ClientManager.Connection.ClientId;

    public static bool ServerStarted => Manager.ServerManager.Started;

    public static bool ClientStarted => Manager.ClientManager.Started;

    public static int PlayerCount => PlayerBehavior.Players.Count;

    /// <summary>Every entry of the registry: object id, owner client id (-1 for none), bot, position on this peer.</summary>
    public static (int Id, int Owner, bool Bot, Vector3 Position)[] Players()
        => [.. PlayerBehavior.Players.Select(p => (p.ObjectId, p.Owner?.ClientId ?? -1, p.GetComponent<PlayerBot>() is not null, p.Transform.Position))];

    /// <summary>The registry entry with that object id.</summary>
    public static PlayerBehavior Player(int id) => PlayerBehavior.Players.First(p => p.ObjectId == id);

    /// <summary>Object ids of the registry in order, and which of them is this peer's <see cref="PlayerBehavior.LocalPlayer"/> (-1 for none).</summary>
    public static int LocalPlayerId => PlayerBehavior.LocalPlayer?.ObjectId ?? -1;

    public static int Count(string line) => PeerAgent.CountLog(line);

    public static int Warnings(string line) => PeerAgent.Warnings().Count(w => w == line);

    public static string[] SeenLines(string prefix) => [.. Seen.Where(s => s.StartsWith(prefix, StringComparison.Ordinal))];

    public static GameController Controller => GameController.Instance!;

    public static PlayerSpawner Spawner => Controller.GetComponent<PlayerSpawner>()!;

    /// <summary>Stops every bot's navigation on this peer, so bots stand where the test puts them.</summary>
    public static void HoldBots()
    {
        foreach (var bot in EngineObject.FindObjectsByType<PlayerBot>())
        {
            bot.Enabled = false;
            bot.GetComponent<Blackout.Engine.Navigation.NavMeshAgent>()!.Enabled = false;
        }
    }

    public static string[] LoadedScenes() => [.. SceneManager.Current.LoadedScenes.Select(s => s.Name)];
}
