/*
 * Checks that spawns, ownership and removal on the server show up alike on every peer, whether an
 * object goes by an explicit despawn or because its owner disconnects. Objects are spawned on the
 * host, the peers are stepped so the messages arrive, and each peer's own view is then compared
 * with the host's ids.
 */
using Blackout.Net.Tests.Scenario;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class SpawnTests : MultiplayerFixture
{
    // The host spawns a player for each client (its own included) and one without an owner; every
    // peer sees all four, each client owns only its own; despawn removes one everywhere.
    [Fact]
    public void Spawned_objects_reach_every_client_with_their_owner_and_leave_on_despawn()
    {
        StartAll();
        var ids = new[] { ClientIdOf(Host), ClientIdOf(Client1), ClientIdOf(Client2), -1 };
        // The order follows ids, so objects[1] is client 1's player and the owner checks below can
        // compare by position.
        var objects = Host.Run(() => ids.Select(owner => Peer.Spawn("Player", owner)).ToArray());
        Peers.Step(10);

        foreach (var peer in Peers.All)
        {
            Assert.Equal(objects.Order().ToArray(), peer.Run(static () => Peer.ClientObjectIds()));
            var mine = ClientIdOf(peer);
            var owners = peer.Run(() => objects.Select(id => (Peer.Object(id)!.Owner?.ClientId ?? -1, Peer.Object(id)!.IsOwner)).ToArray());
            Assert.Equal(ids, owners.Select(o => o.Item1).ToArray());
            // No peer has client id -1, so the ownerless object must report IsOwner as false
            // everywhere.
            Assert.Equal(ids.Select(id => id == mine).ToArray(), owners.Select(o => o.Item2).ToArray());
        }
        // The host is server and client at once, so each start callback must run there, exactly
        // once.
        Assert.Single(Lines(Host, $"start server {objects[1]}"));
        Assert.Single(Lines(Host, $"start client {objects[1]}"));

        var gone = objects[1];
        Host.Run(() => Peer.Manager.ServerManager.Despawn(Peer.Object(gone)!));
        Peers.Step(10);
        foreach (var peer in Peers.All)
        {
            Assert.DoesNotContain(gone, peer.Run(static () => Peer.ClientObjectIds()));
            Assert.Single(Lines(peer, $"stop client {gone}"));
        }
    }

    // A client that leaves takes the objects it owns with it.
    [Fact]
    public void A_disconnecting_client_loses_its_objects_on_every_peer()
    {
        StartAll();
        var owner = ClientIdOf(Client1);
        var id = Host.Run(() => Peer.Spawn("Player", owner));
        Peers.Step(10);
        Client1.Run(static () => Peer.Manager.ClientManager.StopConnection());
        Peers.Step(10);
        // Only one object was spawned, so an empty server table means it went with its owner.
        Assert.Empty(Host.Run(static () => Peer.Manager.ServerManager.Objects.Keys.ToArray()));
        Assert.DoesNotContain(id, Client2.Run(static () => Peer.ClientObjectIds()));
        Assert.Contains($"remote {owner} Stopped", Lines(Host, "remote"));
    }
}
