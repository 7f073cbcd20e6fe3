using Blackout.Net.Tests.Scenario;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class ObserversCallTests : GadgetFixture
{
    // An announcement declared to leave the owner out reaches every observer but the owner: a pure
    // client, the host's own client, or nobody left out for an object without an owner.
    [Theory]
    [InlineData(1, new[] { true, false, true })]
    [InlineData(0, new[] { false, true, true })]
    [InlineData(-1, new[] { true, true, true })]
    public void A_call_that_excludes_the_owner_reaches_every_other_observer(int ownerPeer, bool[] heard)
    {
        StartWithGadgets();
        var owner = ownerPeer < 0 ? -1 : ClientIdOf(Peers.All.ElementAt(ownerPeer));
        var id = Host.Run(() => Gadget.Spawn(owner));
        Peers.Step(5);
        Host.Run(() => Gadget.Get<Herald>(id).Announce.Invoke("hi"));
        Peers.Step(5);
        Assert.Equal(heard, Peers.All.Select(p => Lines(p, "announce").SequenceEqual(["announce hi"])).ToArray());
    }

    // A call the server also runs itself: on the host that run is the host client's, which is not sent
    // the call again, so every peer runs it exactly once.
    [Fact]
    public void A_call_run_locally_runs_once_on_every_peer()
    {
        StartWithGadgets();
        var id = Host.Run(() => Gadget.Spawn(-1));
        Peers.Step(5);
        Host.Run(() => Gadget.Get<Herald>(id).Echo.Invoke("hey"));
        Peers.Step(5);
        foreach (var peer in Peers.All) Assert.Equal(["echo hey"], Lines(peer, "echo"));
    }
}
