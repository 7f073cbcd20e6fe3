using System.Numerics;
using Blackout.Game.Objects.Player;
using Blackout.Net;
using Blackout.Net.Scenes;

namespace Blackout.Game.Tests.Match;

[Collection(nameof(SpawningTests))]
public sealed class SpawningTests : MatchFixture
{
    // Offline (no lobby): four bots take points 0, 1, 2, 0 of the round robin at the server's start; the
    // host's player gets point 1 (objects in spawn order, which is object id order). Client 1 has no lobby identity: it uses point 2 up and gets nothing,
    // so client 2 stands at point 0. Every peer lists the same six objects; only players own one.
    [Fact]
    public void Bots_and_players_take_the_round_robin_and_every_peer_lists_them()
    {
        Start(clients: 2, withoutIdentity: 1, expectedPlayers: 6);

        var points = MatchPeer.SpawnPoints;
        var onServer = Host.Run(static () => MatchPeer.Players()).OrderBy(p => p.Id).ToArray();
        Assert.Equal([true, true, true, true, false, false], onServer.Select(p => p.Bot).ToArray());
        Assert.Equal([-1, -1, -1, -1, 0, 2], onServer.Select(p => p.Owner).ToArray());
        var expected = new[] { points[0], points[1], points[2], points[0], points[1], points[0] };
        for (var i = 0; i < expected.Length; i++)
            // A dynamic body sharing a point with a bot is pushed aside a little.
            Assert.True(Vector3.Distance(Flat(expected[i]), Flat(onServer[i].Position)) < 1f, $"entry {i} stands at {onServer[i].Position}, not {expected[i]}");
        Assert.Equal(2, Host.Run(static () => MatchPeer.Count("Player Spawned, {\"Spawn\":\"1\"}")));

        var ids = onServer.Select(p => p.Id).ToArray();
        Assert.Equal(ids[4], Host.Run(static () => MatchPeer.LocalPlayerId));
        Assert.Equal(-1, Client(0).Run(static () => MatchPeer.LocalPlayerId));
        Assert.Equal(ids[5], Client(1).Run(static () => MatchPeer.LocalPlayerId));
        foreach (var peer in Peers.Clients)
            Assert.Equal(ids, peer.Run(static () => MatchPeer.Players()).Select(p => p.Id).Order().ToArray());
    }

    // The skin arrives through the spawner's one buffered observers call: each player object shows its
    // model to everyone but its owner; bots pick a skin on each peer and are visible everywhere. The
    // client joins after the host's player was dressed: the buffered call reaches it once that player
    // exists there, and its own player's call comes after it.
    [Fact]
    public void Models_are_hidden_from_their_owner_only()
    {
        Start(clients: 1, expectedPlayers: 6);
        foreach (var peer in Peers.All)
        {
            var models = peer.Run(static () => PlayerBehavior.Players.Select(p =>
                (p.ObjectId, HasModel: p.Model is not null && p.Animator is not null,
                 Shown: p.Model?.GetComponentsInChildren<Blackout.Engine.Rendering.MeshRenderer>().All(r => r.Enabled) ?? false, p.IsOwner)).ToArray());
            Assert.All(models, m => Assert.True(m.HasModel, $"object {m.ObjectId} has no model on {peer.Name}"));
            Assert.All(models, m => Assert.Equal(!m.IsOwner, m.Shown));
        }
    }

    // A further presence change of a client that already owns a player object spawns nothing, nor
    // does the presence in the jail scene that every client completes anyway.
    [Fact]
    public void A_repeated_presence_change_spawns_no_second_player_object()
    {
        Start(clients: 1, expectedPlayers: 6);
        var client = Client(0).Run(static () => MatchPeer.ClientId);
        Host.Run(() =>
        {
            var connection = MatchPeer.Manager.ServerManager.Clients[client];
            var scene = MatchPeer.Controller.GameObject.Scene;
            var handler = typeof(GameController).GetMethod("OnClientPresenceChangeEnd", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
            handler.Invoke(MatchPeer.Controller, [new ClientPresenceChangeEventArgs(scene, connection, false)]);
            handler.Invoke(MatchPeer.Controller, [new ClientPresenceChangeEventArgs(scene, connection, true)]);
        });
        Peers.Step(10);
        Assert.Equal(6, Host.Run(static () => MatchPeer.PlayerCount));
        Assert.Equal(2, Host.Run(static () => MatchPeer.Manager.ServerManager.Objects.Values.Count(o => o.Owner is not null)));
        Assert.Equal(2, Host.Run(static () => MatchPeer.Count("Player Spawned, {\"Spawn\":\"1\"}")));
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
