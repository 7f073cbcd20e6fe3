using Blackout.Net.Tests.Scenario;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class SyncDictionaryTests : GadgetFixture
{
    // The roster starts as {1: one, 2: two} on every peer. The server sets, removes and adds, then
    // clears and adds again, ending at {2: two, 4: four}. Clients present from the spawn replay each
    // change; a client joining afterwards gets the whole dictionary merged into its own start entries:
    // only what differs calls back, and the entry it already holds with the same value does not.
    [Fact]
    public void Every_change_reaches_clients_and_a_late_joiner_merges_the_whole_dictionary()
    {
        StartWithGadgets();
        var id = Host.Run(() => Gadget.Spawn(-1));
        Peers.Step(5);
        foreach (var peer in Peers.All) Assert.Empty(Lines(peer, "roster"));

        Host.Run(() =>
        {
            var names = Gadget.Get<Roster>(id).Names;
            names[2] = "TWO";
            names.Remove(1);
            names[3] = "three";
        });
        Peers.Step(5);
        Host.Run(() =>
        {
            var names = Gadget.Get<Roster>(id).Names;
            names.Clear();
            names[2] = "two";
            names.Add(4, "four");
        });
        Peers.Step(5);

        string[] changes = ["Set 2=TWO", "Remove 1=one", "Add 3=three", "Clear 0=", "Add 2=two", "Add 4=four"];
        string[] Side(int from, string side) => [.. changes.Skip(from).Take(3).Select(c => $"roster {c} {side}")];
        Assert.Equal([.. Side(0, "server"), .. Side(0, "client"), .. Side(3, "server"), .. Side(3, "client")], Lines(Host, "roster"));
        foreach (var client in Peers.Clients)
        {
            Assert.Equal(changes.Select(c => $"roster {c} client"), Lines(client, "roster"));
            Assert.Equal([(2, "two"), (4, "four")], client.Run(() => Gadget.Get<Roster>(id).Entries()));
        }

        var late = JoinLate();
        Assert.True(Peers.StepUntil(() => late.Run(() => Peer.Object(id) is not null), 120));
        Assert.Equal([(2, "two"), (4, "four")], late.Run(() => Gadget.Get<Roster>(id).Entries()));
        Assert.Equal(["roster Remove 1=one client", "roster Add 4=four client"], Lines(late, "roster"));
    }

    // Between two sends the server sets key 2 three times, with a remove of key 1 between: the server calls back
    // for each, clients get one set of 2 with the last value, after the remove, and a set again after a clear
    // is not folded into the one before it.
    [Fact]
    public void A_key_set_again_before_a_send_goes_once_with_its_last_value()
    {
        StartWithGadgets();
        var id = Host.Run(() => Gadget.Spawn(-1));
        Peers.Step(5);

        Host.Run(() =>
        {
            var names = Gadget.Get<Roster>(id).Names;
            names[2] = "a";
            names.Remove(1);
            names[2] = "b";
            names[2] = "c";
            names.Clear();
            names[2] = "d";
        });
        Peers.Step(5);

        Assert.Equal(["roster Set 2=a server", "roster Remove 1=one server", "roster Set 2=b server", "roster Set 2=c server", "roster Clear 0= server", "roster Add 2=d server"],
            Lines(Host, "roster").Where(l => l.EndsWith("server", StringComparison.Ordinal)));
        foreach (var client in Peers.Clients)
        {
            Assert.Equal(["roster Set 2=c client", "roster Remove 1=one client", "roster Clear 0= client", "roster Add 2=d client"], Lines(client, "roster"));
            Assert.Equal([(2, "d")], client.Run(() => Gadget.Get<Roster>(id).Entries()));
        }
    }

    // A client may write its own copies of a dictionary and a variable: they change there alone, and
    // nothing calls back, since only the server's writes are changes.
    [Fact]
    public void A_clients_writes_change_its_copy_only_and_call_nothing_back()
    {
        StartWithGadgets();
        var gadget = Host.Run(() => Gadget.Spawn(-1));
        var player = Host.Run(() => Peer.Spawn("Player", -1));
        Peers.Step(5);
        Client1.Run(() =>
        {
            Gadget.Get<Roster>(gadget).Names[5] = "five";
            Gadget.Get<Roster>(gadget).Names.Remove(1);
            Peer.Player(player).Health.Value = 1;
        });
        Peers.Step(5);
        Assert.Equal([(2, "two"), (5, "five")], Client1.Run(() => Gadget.Get<Roster>(gadget).Entries()));
        Assert.Equal(1, Client1.Run(() => Peer.Player(player).Health.Value));
        foreach (var peer in Peers.All) Assert.Empty(Lines(peer, "roster").Concat(Lines(peer, "health")));
        foreach (var peer in new[] { Host, Client2 })
        {
            Assert.Equal([(1, "one"), (2, "two")], peer.Run(() => Gadget.Get<Roster>(gadget).Entries()));
            Assert.Equal(100, peer.Run(() => Peer.Player(player).Health.Value));
        }
    }
}
