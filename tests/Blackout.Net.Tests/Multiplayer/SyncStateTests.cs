using Blackout.Net.Tests.Scenario;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class SyncStateTests : MultiplayerFixture
{
    // One server write: the host runs the callback as server and then as client, a pure client once
    // as client; start values and a write of the value already held run nothing.
    [Fact]
    public void Change_callbacks_run_twice_on_the_host_once_on_clients_and_never_for_start_or_equal_values()
    {
        StartAll();
        var id = Host.Run(() => Peer.Spawn("Player", -1));
        Peers.Step(5);
        foreach (var peer in Peers.All) Assert.Empty(Lines(peer, "health"));

        Host.Run(() => Peer.Player(id).Health.Value = 60);
        Peers.Step(5);
        Host.Run(() => Peer.Player(id).Health.Value = 60);
        Peers.Step(5);

        Assert.Equal(["health 100->60 server", "health 100->60 client"], Lines(Host, "health"));
        foreach (var client in Peers.Clients)
        {
            Assert.Equal(["health 100->60 client"], Lines(client, "health"));
            Assert.Equal(60, client.Run(() => Peer.Player(id).Health.Value));
        }
    }

    // The host's client receiving a value must not put it over the server's newer one.
    [Fact]
    public void The_host_clients_receipt_does_not_overwrite_the_servers_copy()
    {
        StartAll();
        var id = Host.Run(() => Peer.Spawn("Player", -1));
        Peers.Step(5);
        var seen = Host.Run(() =>
        {
            var player = Peer.Player(id);
            player.Health.Value = 10;
            Peer.Manager.ServerManager.FlushSyncState();
            player.Health.Value = 20;
            return player.Health.Value;
        });
        Peers.Step(5);
        Assert.Equal(20, seen);
        Assert.Equal(20, Host.Run(() => Peer.Player(id).Health.Value));
        Assert.Equal(20, Client1.Run(() => Peer.Player(id).Health.Value));
    }

    // A client's write changes its own copy only; the server's next write wins everywhere.
    [Fact]
    public void A_client_write_stays_local_until_the_server_writes()
    {
        StartAll();
        var id = Host.Run(() => Peer.Spawn("Player", -1));
        Peers.Step(5);
        Client1.Run(() => Peer.Player(id).Title.Value = "mine");
        Peers.Step(5);
        Assert.Equal("mine", Client1.Run(() => Peer.Player(id).Title.Value));
        Assert.Null(Host.Run(() => Peer.Player(id).Title.Value));
        Assert.Null(Client2.Run(() => Peer.Player(id).Title.Value));

        Host.Run(() => Peer.Player(id).Title.Value = "server");
        Peers.Step(5);
        foreach (var peer in Peers.All) Assert.Equal("server", peer.Run(() => Peer.Player(id).Title.Value));
    }

    [Fact]
    public void Dictionary_changes_replicate_with_callbacks_on_each_side()
    {
        StartAll();
        var id = Host.Run(() => Peer.Spawn("Player", -1));
        Peers.Step(5);
        Host.Run(() =>
        {
            var tags = Peer.Player(id).Tags;
            tags[1] = "one";
            tags[2] = "two";
            tags[2] = "two";
            tags.Remove(1);
        });
        Peers.Step(5);
        Assert.Equal(["tag Add 1=one server", "tag Add 2=two server", "tag Remove 1=one server", "tag Add 1=one client", "tag Add 2=two client", "tag Remove 1=one client"], Lines(Host, "tag"));
        Assert.Equal(["tag Add 1=one client", "tag Add 2=two client", "tag Remove 1=one client"], Lines(Client1, "tag"));
        Assert.Equal([(2, "two")], Client2.Run(() => Peer.Player(id).Tags.Select(p => (p.Key, p.Value)).ToArray()));
    }

    // A client joining later gets the current state (with its callback, since it differs from the start
    // value) and, of each buffered call, only the last one.
    [Fact]
    public void A_late_joiner_receives_current_state_and_only_the_last_buffered_call_of_each_call()
    {
        StartAll();
        var id = Host.Run(() =>
        {
            var objectId = Peer.Spawn("Player", -1);
            var player = Peer.Player(objectId);
            player.Health.Value = 42;
            player.CreateModel.Invoke("Doctor");
            player.CreateModel.Invoke("Nurse");
            player.SetColor.Invoke(3, 0.5f);
            player.Ping.Invoke();
            return objectId;
        });
        Peers.Step(10);
        Assert.Equal([$"model {id} Doctor", $"model {id} Nurse"], Lines(Client1, "model"));

        var late = JoinLate();
        Assert.True(Peers.StepUntil(() => late.Run(static () => Peer.ClientObjectIds()).Length == 1, 120));
        Peers.Step(5);

        Assert.Equal(42, late.Run(() => Peer.Player(id).Health.Value));
        Assert.Equal(["health 100->42 client"], Lines(late, "health"));
        Assert.Equal([$"model {id} Nurse"], Lines(late, "model"));
        Assert.Equal([$"color {id} 3 0.5"], Lines(late, "color"));
        Assert.Empty(Lines(late, "ping"));
        Assert.Equal([$"model {id} Doctor", $"model {id} Nurse"], Lines(Client1, "model"));
    }

    // A late joiner gets the buffered calls after everything it now observes has spawned there, in the
    // order the server made them: the first object's call names the second, spawned after it, and the
    // second object's call came first.
    [Fact]
    public void A_late_joiner_gets_buffered_calls_after_the_spawns_in_the_order_they_were_made()
    {
        StartAll();
        var (first, second) = Host.Run(() =>
        {
            var a = Peer.Spawn("Player", -1);
            var b = Peer.Spawn("Player", -1);
            Peer.Player(b).CreateModel.Invoke("Nurse");
            Peer.Player(a).Point.Invoke(Peer.Object(b));
            Peer.Player(a).CreateModel.Invoke("Doctor");
            return (a, b);
        });
        Peers.Step(10);

        var late = JoinLate();
        Assert.True(Peers.StepUntil(() => late.Run(static () => Peer.ClientObjectIds()).Length == 2, 120));
        Peers.Step(5);

        string[] expected = [$"model {second} Nurse", $"point {first}->{second}", $"model {first} Doctor"];
        foreach (var peer in new[] { Client1, late })
            Assert.Equal(expected, Lines(peer, "").Where(l => l.StartsWith("model", StringComparison.Ordinal) || l.StartsWith("point", StringComparison.Ordinal)));
    }
}
