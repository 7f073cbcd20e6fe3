/*
 * Drives the connection controller's lobby callbacks by hand on three peers and checks who is
 * still connected afterwards. Connect brings up the host with its own client and then two remote
 * members, one after the other, so each test starts from a known set of client ids. Code passed to
 * Run works on that peer's own singletons, which is why Controller and ConnectionPeer may only be
 * used inside it. Outcomes are awaited by stepping the peers together up to a limit.
 */
using Blackout.Cloud.Lobbies;
using Blackout.Engine;
using Blackout.Game.Lobby;
using Blackout.Game.Network;
using Blackout.Net;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Connection;

// A kick reaches the match: the host's server lets go of a connection whose player its lobby no longer
// lists, and a device that learns it was kicked stops its own client. Peers on the in-memory exchange.
public sealed class KickDisconnectTests : IDisposable
{
    private const string Passed = "Authentication complete.";

    private readonly PeerGroup _peers = new(2, typeof(KickDisconnectTests).Assembly);

    public void Dispose() => _peers.Dispose();

    private static ConnectionConntroller Controller => NetworkManager.Instance!.GetComponent<ConnectionConntroller>()!;

    /// <summary>
    /// Builds the lobby from ids alone, as the checks here turn on who is listed; three members of
    /// four places leave one free.
    /// </summary>
    private static Cloud.Lobbies.Lobby Lobby(string[] members)
        => new("lobby", "Crypt", "host", [.. members.Select(id => new Player(id))], 4, 4 - members.Length, false, false, DateTimeOffset.UnixEpoch, new Dictionary<string, DataObject>());

    private static void AddController() => NetworkManager.Instance!.GameObject.AddComponent<ConnectionConntroller>();

    /// <summary>
    /// Ends with all three admitted, host first: its own client takes id 0, so "kicked" gets 1 and
    /// "stays" gets 2.
    /// </summary>
    private void Connect()
    {
        var exchange = _peers.Exchange;
        string[] everyone = ["host", "kicked", "stays"];
        _peers.Host.Run(() =>
        {
            ConnectionPeer.Create(exchange, "host", "host", everyone);
            AddController();
            ConnectionPeer.StartServer();
            ConnectionPeer.StartClient();
        });
        foreach (var (peer, id) in _peers.Clients.Zip(["kicked", "stays"]))
        {
            peer.Run(() =>
            {
                ConnectionPeer.Create(exchange, id, "host", everyone);
                AddController();
                ConnectionPeer.StartClient();
            });
            // Waiting for each admission before the next client starts keeps those ids fixed; the
            // tests below rely on them.
            Assert.True(_peers.StepUntil(() => peer.Run(static () => ConnectionPeer.Count(Passed)) == 1, 120), id + " is admitted");
        }
    }

    [Fact]
    public void The_hosts_server_drops_the_connection_of_a_player_its_lobby_no_longer_lists()
    {
        Connect();
        string[] left = ["host", "stays"];
        // The update goes straight to the host's controller, while the kicked peer is told
        // nothing, so its client can only stop because the server drops it.
        _peers.Host.Run(() => Controller.OnJoinedLobbyUpdate(LobbyManager.Instance, new LobbyEventArgs { lobby = Lobby(left) }));
        Assert.True(_peers.StepUntil(() => !_peers.Clients[0].Run(static () => ConnectionPeer.ClientStarted), 120), "the kicked client stops");
        // Ten more steps give a wrongly dropped second member time to show up before the checks.
        _peers.Step(10);

        Assert.True(_peers.Clients[1].Run(static () => ConnectionPeer.ClientStarted && ConnectionPeer.Admitted));
        Assert.Equal([2], _peers.Host.Run(static () => ConnectionPeer.RemoteClients));
        Assert.True(_peers.Host.Run(static () => NetworkManager.Instance!.IsHostStarted));
        Assert.Equal(1, _peers.Host.Run(static () => ConnectionPeer.Count("Disconnecting Connection 1: kicked is no longer in the lobby")));
    }

    [Fact]
    public void A_device_told_it_was_kicked_stops_its_client()
    {
        Connect();
        var kicked = _peers.Clients[0];
        kicked.Run(() =>
        {
            var manager = LobbyManager.Instance!;
            var without = Lobby(["host", "stays"]);
            // The device first sees a lobby without itself, then the kick.
            Controller.OnJoinedLobbyUpdate(manager, new LobbyEventArgs { lobby = without });
            Controller.OnKickedFromLobby(manager, new LobbyEventArgs { lobby = without });
        });
        Assert.True(_peers.StepUntil(() => !kicked.Run(static () => ConnectionPeer.ClientStarted), 120), "the kicked client stops");
        // The host's lobby still lists the player here, so its server loses the connection through
        // the client's own stop.
        Assert.True(_peers.StepUntil(() => _peers.Host.Run(static () => ConnectionPeer.RemoteClients).Length == 1, 120), "the host lets go of it");
        Assert.True(_peers.Host.Run(static () => NetworkManager.Instance!.IsServerStarted));
        Assert.Empty(kicked.Run(static () => ConnectionPeer.Errors()));
    }
}
