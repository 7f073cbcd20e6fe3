using System.Numerics;
using Blackout.Game.Data;
using Blackout.Game.Lobby;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Net;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Match;

[Collection(nameof(MatchControllerTests))]
public sealed class MatchControllerTests : MatchFixture
{
    // The host of a lobby of n members fills the four places with bots; a lone member gets one to three.
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    public void Bots_fill_the_places_a_lobby_leaves(int members, int bots)
    {
        var ids = Enumerable.Range(0, members).Select(i => "member" + i).ToArray();
        Start(clients: 0, lobbyMembers: ids, expectedPlayers: bots + 1);
        Assert.Equal(bots, Host.Run(static () => MatchPeer.Players().Count(p => p.Bot)));
    }

    [Fact]
    public void A_lone_lobby_member_gets_one_to_three_bots_and_offline_always_four()
    {
        using var peer = new PeerHost("counts", typeof(MatchFixture).Assembly);
        var counts = peer.Run(static () =>
        {
            var offline = GameController.BotCount();
            var root = new Blackout.Engine.GameObject("Lobby");
            var lobby = new Blackout.Cloud.Lobbies.Lobby("l", "L", "me", [new("me")], 4, 3, false, false, DateTimeOffset.UnixEpoch, new Dictionary<string, Blackout.Cloud.Lobbies.DataObject>());
            var manager = root.AddComponent<LobbyManager>();
            manager.SetSession("someone else", lobby);
            var notHost = GameController.BotCount();
            manager.SetSession("me", lobby);
            var alone = Enumerable.Range(0, 300).Select(_ => GameController.BotCount()).ToArray();
            return (offline, notHost, alone);
        });
        Assert.Equal(4, counts.offline);
        Assert.Equal(4, counts.notHost);
        Assert.Equal([1, 2, 3], counts.alone.Distinct().Order().ToArray());
    }

    // Online, two members and two bots. Every generator repaired opens the exit; a bot walking into it
    // ends the match: it stands at the origin, each owner is paid once and leaves its lobby, the two
    // bots get nothing but the framework's warning, and every device shows the end.
    [Fact]
    public void A_bot_escape_pays_every_owner_and_warns_for_each_bot()
    {
        Start(clients: 1, lobbyMembers: ["host", "guest"], expectedPlayers: 4);
        Host.Run(static () => { foreach (var g in Generator.Generators) g.CompleteRepair(); });
        Peers.Step(5);
        Assert.Equal(2, Host.Run(static () => MatchPeer.Count("All generators repaired")));
        foreach (var peer in Peers.All)
            Assert.True(peer.Run(static () => LeaveZone.LeaveZones.Single().GameObject.ActiveSelf), $"the exit is open on {peer.Name}");

        var bot = Host.Run(static () => MatchPeer.Players().First(p => p.Bot).Id);
        Host.Run(() => MatchPeer.Player(bot).Transform.Position = LeaveZone.LeaveZones.Single().Transform.Position);
        Assert.True(Peers.StepUntil(() => Peers.All.All(p => p.Run(static () => MatchPeer.SeenLines("ended").Length) == 1), 60), "every device ends the match");
        Peers.Step(5);

        Assert.Equal(Vector3.Zero, Host.Run(() => MatchPeer.Player(bot).Transform.Position));
        Assert.Equal(2, Host.Run(static () => MatchPeer.Warnings(NetworkWarnings.TargetHasNoOwner)));
        foreach (var peer in Peers.All)
        {
            Assert.Equal(100, peer.Run(static () => PlayerEconomy.Instance!.Balance));
            Assert.Null(peer.Run(static () => LobbyManager.Instance!.JoinedLobby?.Id));
            Assert.Equal(1, peer.Run(static () => MatchPeer.SeenLines("ended").Length));
        }
    }

    // Offline the finish call stops the host's server instead of paying.
    [Fact]
    public void Offline_the_finish_call_stops_the_server()
    {
        Start(clients: 0, expectedPlayers: 5);
        Host.Run(static () => { foreach (var g in Generator.Generators) g.CompleteRepair(); });
        Peers.Step(3);
        Host.Run(static () => PlayerBehavior.LocalPlayer!.Transform.Position = LeaveZone.LeaveZones.Single().Transform.Position + new Vector3(0, 0.1f, 0));
        Assert.True(Peers.StepUntil(() => !Host.Run(static () => MatchPeer.ServerStarted), 60), "the server stops");
        Assert.Equal(1, Host.Run(static () => MatchPeer.SeenLines("ended").Length));
    }

    // Offline with a remote client (no lobby): the host's own finish call stops the server, but only
    // after the loop has sent every entry its call. The remote client still gets its call, and each
    // of the four bots gets the no-owner warning rather than one about a stopped server.
    [Fact]
    public void Offline_every_entry_gets_its_finish_call_before_the_server_stops()
    {
        Start(clients: 1, expectedPlayers: 6);
        Host.Run(static () => { foreach (var g in Generator.Generators) g.CompleteRepair(); });
        Peers.Step(3);
        var before = Host.Run(static () => MatchPeer.Warnings(NetworkWarnings.ServerNotActive));
        Host.Run(static () => PlayerBehavior.LocalPlayer!.Transform.Position = LeaveZone.LeaveZones.Single().Transform.Position + new Vector3(0, 0.1f, 0));
        Assert.True(Peers.StepUntil(() => !Host.Run(static () => MatchPeer.ServerStarted), 60), "the server stops");
        Peers.Step(5);

        Assert.Equal(4, Host.Run(static () => MatchPeer.Warnings(NetworkWarnings.TargetHasNoOwner)));
        Assert.Equal(before, Host.Run(static () => MatchPeer.Warnings(NetworkWarnings.ServerNotActive)));
        foreach (var peer in Peers.All)
            Assert.Equal(1, peer.Run(static () => MatchPeer.SeenLines("ended").Length));
    }

    // Remote departures leave the server running while the host's own player and the bots remain;
    // when the host's client stops, the registry empties one object at a time and the server stops.
    [Fact]
    public void The_server_stops_when_the_registry_empties()
    {
        Start(clients: 1, expectedPlayers: 6);
        Client(0).Run(static () => MatchPeer.Manager.ClientManager.StopConnection());
        Peers.Step(10);
        Assert.True(Host.Run(static () => MatchPeer.ServerStarted));
        Assert.Equal(5, Host.Run(static () => MatchPeer.PlayerCount));

        Host.Run(static () => MatchPeer.Manager.ClientManager.StopConnection());
        Peers.Step(3);
        Assert.False(Host.Run(static () => MatchPeer.ServerStarted));
        Assert.Equal(0, Host.Run(static () => MatchPeer.PlayerCount));
        Assert.Equal(6, Host.Run(static () => MatchPeer.SeenLines("removed").Length));
    }

    // Every handler of the controller and the spawner's operations are the server's: a pure client
    // that sees a repair, or calls them, logs the framework's warning and changes nothing.
    [Fact]
    public void A_pure_client_logs_the_server_only_warnings()
    {
        Start(clients: 1, expectedPlayers: 6);
        int Warnings() => Client(0).Run(static () => MatchPeer.Warnings(NetworkWarnings.ServerNotActive));
        var start = Warnings();
        var result = Client(0).Run(static () =>
        {
            var me = PlayerBehavior.LocalPlayer!;
            var at = me.Transform.Position;
            MatchPeer.Spawner.SpawnPlayer(MatchPeer.Manager.ClientManager.Connection);
            MatchPeer.Spawner.RespawnPlayer(me.NetworkObject);
            me.Health.Damage(50);
            LeaveZone.LeaveZones.Single().Activate();
            return (me.Transform.Position == at, me.Health.CurrentHealth, LeaveZone.LeaveZones.Single().GameObject.ActiveSelf, MatchPeer.PlayerCount);
        });
        Assert.Equal(4, Warnings() - start);
        Assert.Equal((true, 100f, false, 6), result);

        Host.Run(static () => Generator.Generators.Single().CompleteRepair());
        start = Warnings();
        Peers.Step(5);
        Assert.Equal(1, Warnings() - start);
        Assert.True(Client(0).Run(static () => Generator.Generators.Single().IsRepaired));
    }

    // The frame steps of the jail, generators and bots are the server's (the maniac's are checked on its
    // own map): a pure client through a match with a prisoner and a repair logs only the handful of
    // warnings its start and the repair's handlers bring, and nothing over the seconds after.
    [Fact]
    public void A_pure_client_in_a_running_match_logs_no_warning_per_frame()
    {
        Start(clients: 1, expectedPlayers: 6);
        Peers.FrameSeconds = 0.05f;
        int Warnings() => Client(0).Run(static () => MatchPeer.Warnings(NetworkWarnings.ServerNotActive));
        Assert.InRange(Warnings(), 0, 2);

        var start = Warnings();
        Host.Run(static () => MatchPeer.Player(MatchPeer.Players().First(p => p.Owner == 1).Id).Health.Damage(100));
        Peers.Step(100);
        // Bots held, so none walks out through the opened exit and ends the match.
        Host.Run(static () =>
        {
            MatchPeer.HoldBots();
            Generator.Generators.Single().CompleteRepair();
        });
        Peers.Step(10);
        Assert.InRange(Warnings() - start, 0, 8);

        start = Warnings();
        Peers.Step(300);
        Assert.NotEmpty(Host.Run(static () => MatchPeer.SeenLines("respawned")));
        Assert.Equal(0, Warnings() - start);
    }
}
