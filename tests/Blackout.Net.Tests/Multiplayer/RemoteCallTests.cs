/*
 * Exercises remote calls between a host and two clients: who may make them, where they run and
 * what a refused one leaves behind. Each test has the host spawn a player and steps the peers so
 * that the object exists on the clients before anyone calls through it. It then steps again to let
 * the call arrive, and reads the lines and warnings the peers recorded. Only the integer object id
 * passes between peers; each one looks up its own copy with it inside Run.
 */
using Blackout.Net.Tests.Scenario;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class RemoteCallTests : MultiplayerFixture
{
    [Fact]
    public void A_server_call_from_the_owner_runs_on_the_server_with_the_callers_connection()
    {
        StartAll();
        var owner = ClientIdOf(Client1);
        var id = Host.Run(() => Peer.Spawn("Player", owner));
        Peers.Step(5);
        Client1.Run(() => Peer.Player(id).Damage.Invoke(15));
        Peers.Step(5);
        Assert.Equal([$"damage 15 from {owner}"], Lines(Host, "damage"));
        // Health starts at 100, so 100 - 15 = 85; reading it on client 2, which took no part in
        // the call, shows that the server's change was replicated.
        Assert.Equal(85, Client2.Run(() => Peer.Player(id).Health.Value));
    }

    // Ownership is checked where the call is made (warning, nothing sent) and again on the server.
    [Fact]
    public void A_server_call_that_requires_ownership_is_refused_to_other_clients()
    {
        StartAll();
        var owner = ClientIdOf(Client1);
        var id = Host.Run(() => Peer.Spawn("Player", owner));
        Peers.Step(5);
        Client2.Run(() =>
        {
            Peer.Player(id).Damage.Invoke(15);
            // Shout does not require ownership, so its arrival on the host shows that this
            // client's calls do get through and that the missing damage line comes from the
            // ownership check.
            Peer.Player(id).Shout.Invoke("hi");
        });
        Peers.Step(5);
        Assert.Equal(1, Client2.Run(static () => Peer.Warnings(NetworkWarnings.NotOwner)));
        Assert.Empty(Lines(Host, "damage"));
        Assert.Equal([$"shout hi from {ClientIdOf(Client2)}"], Lines(Host, "shout"));
    }

    // Bots have no owner: the finish call to "the owner" reaches nobody and logs the warning.
    [Fact]
    public void A_target_call_to_the_owner_of_an_ownerless_object_reaches_nobody_and_warns()
    {
        StartAll();
        var owner = ClientIdOf(Client1);
        // An owner of -1 spawns the second player without one, so the loop below makes the same
        // call once with a target and once without.
        var ids = Host.Run(() => new[] { Peer.Spawn("Player", owner), Peer.Spawn("Player", -1) });
        Peers.Step(5);
        Host.Run(() =>
        {
            foreach (var id in ids)
            {
                var player = Peer.Player(id);
                player.Finish.Invoke(player.Owner, 100);
            }
        });
        Peers.Step(5);
        Assert.Equal(1, Host.Run(static () => Peer.Warnings(NetworkWarnings.TargetHasNoOwner)));
        Assert.Equal(["finish 100"], Lines(Client1, "finish"));
        Assert.Empty(Lines(Client2, "finish"));
        Assert.Empty(Lines(Host, "finish"));
    }

    // Server-only work on a pure client writes the warning and changes nothing.
    [Fact]
    public void Server_only_operations_on_a_pure_client_warn_and_change_nothing()
    {
        StartAll();
        var id = Host.Run(() => Peer.Spawn("Player", -1));
        Peers.Step(5);
        var result = Client1.Run(() =>
        {
            var player = Peer.Player(id);
            player.Kill();
            player.CreateModel.Invoke("Ghost");
            // Counted after the two refused calls and before the refused spawn, so the two counts
            // in the result differ if the spawn adds an object locally.
            var before = Peer.ClientObjectIds().Length;
            Peer.Manager.Spawn(Peer.Manager.GetPooledInstantiated(Peer.PlayerTemplate, asServer: true));
            return (player.Health.Value, before, Peer.ClientObjectIds().Length, Peer.Warnings(NetworkWarnings.ServerNotActive));
        });
        Peers.Step(5);
        // Health is still 100, the object count is 1 before and after, and the three warnings are
        // one each for Kill, CreateModel and Spawn.
        Assert.Equal((100, 1, 1, 3), result);
        Assert.Empty(Lines(Client1, "model"));
        Assert.Equal(100, Host.Run(() => Peer.Player(id).Health.Value));
        Assert.Single(Host.Run(static () => Peer.Manager.ServerManager.Objects.Keys.ToArray()));
    }
}
