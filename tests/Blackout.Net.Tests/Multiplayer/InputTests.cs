using Blackout.Net.Tests.Scenario;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class InputTests : GadgetFixture
{
    // Client 2 marks its copy of a probe as its own, so its real prediction code sends input for it.
    // The server runs none of it, whether the probe is client 1's (which sends nothing) or nobody's.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_server_ignores_input_from_a_client_that_does_not_own_the_object(bool ownedByClient1)
    {
        StartWithGadgets();
        var owner = ownedByClient1 ? ClientIdOf(Client1) : -1;
        var id = Host.Run(() => Gadget.Spawn(owner));
        Peers.Step(5);
        Client2.Run(() =>
        {
            Peer.Object(id)!.Owner = Peer.Manager.ClientManager.Connection;
            InputProbe.X = -5f;
            InputProbe.Sending = true;
        });
        Peers.Step(30);
        Assert.True(Client2.Run(() => Peer.Object(id)!.IsOwner), "the forger believes it owns the probe");
        Assert.Equal((0, 0), Host.Run(() => (Gadget.Get<InputProbe>(id).Runs.Count, Gadget.Get<InputProbe>(id).BufferedCount)));

        if (!ownedByClient1) return;
        Client1.Run(static () => InputProbe.Sending = true);
        Peers.Step(30);
        var runs = Host.Run(() => Gadget.Get<InputProbe>(id).Runs.Select(r => r.X).ToArray());
        Assert.NotEmpty(runs);
        Assert.All(runs, x => Assert.Equal(1f, x));
    }

    // Each input packet repeats the three inputs before it, and jitter delivers packets late and out
    // of order. The server still runs every tick once, in order, and never one it has passed.
    [Fact]
    public void Repeated_and_late_input_copies_run_once_in_tick_order()
    {
        Peers.Exchange.Latency = 0.05;
        Peers.Exchange.Jitter = 0.06;
        StartWithGadgets();
        var owner = ClientIdOf(Client1);
        var id = Host.Run(() => Gadget.Spawn(owner));
        Peers.Step(10);
        Client1.Run(static () => InputProbe.Sending = true);
        Peers.Step(180);

        var ticks = Host.Run(() => Gadget.Get<InputProbe>(id).Runs.Select(r => r.Tick).ToArray());
        Assert.True(ticks.Length > 75, $"{ticks.Length} inputs ran");
        Assert.Equal(Enumerable.Range((int)ticks[0], ticks.Length).Select(t => (uint)t), ticks);
    }

    // The owner sends three seconds of input and stops. The server ran nothing before the first input came;
    // once inputs have come, every tick without one runs as a tick of the default input (no movement), so a
    // body does not run on with the last input's velocity.
    [Fact]
    public void A_tick_without_the_owners_input_runs_as_one_of_no_input_once_inputs_have_come()
    {
        StartWithGadgets();
        var owner = ClientIdOf(Client1);
        var id = Host.Run(() => Gadget.Spawn(owner));
        Peers.Step(20);
        Assert.Empty(Host.Run(() => Gadget.Get<InputProbe>(id).Gaps));

        Client1.Run(static () => InputProbe.Sending = true);
        Peers.Step(60);
        Client1.Run(static () => InputProbe.Sending = false);
        Peers.Step(20);

        var gaps = Host.Run(() => Gadget.Get<InputProbe>(id).Gaps.ToArray());
        Assert.InRange(gaps.Length, 8, 10);
        Assert.All(gaps, x => Assert.Equal(0f, x));
        Assert.All(Host.Run(() => Gadget.Get<InputProbe>(id).Runs.ToArray()), r => Assert.Equal(1f, r.X));
    }

    // The server stalls for two seconds while the owner keeps sending, then takes every packet in one
    // frame: it keeps at most four times its run buffer, and its next tick drops all but the newest
    // inputs, so it does not fall seconds behind.
    [Fact]
    public void A_flood_of_inputs_after_a_stall_keeps_the_buffer_bounded_and_the_server_current()
    {
        StartWithGadgets();
        var owner = ClientIdOf(Client1);
        var id = Host.Run(() => Gadget.Spawn(owner));
        Peers.Step(10);
        Client1.Run(static () => InputProbe.Sending = true);
        Peers.Step(10);

        for (var i = 0; i < 120; i++)
        {
            Peers.Exchange.Advance(Peers.FrameSeconds);
            foreach (var client in Peers.Clients) client.Step(Peers.FrameSeconds);
        }
        var newest = Client1.Run(static () => Peer.Manager.TimeManager.Tick);
        var before = Host.Run(() => Gadget.Get<InputProbe>(id).LastRunTick);
        // A frame too short for a tick: the packets arrive, nothing runs.
        Host.Step(0.001f);
        var (buffered, most) = Host.Run(() => (Gadget.Get<InputProbe>(id).BufferedCount, Gadget.Get<InputProbe>(id).MaximumBuffered));
        Assert.InRange(buffered, most + 1, 4 * most);

        Peers.Step(2);
        var (after, left) = Host.Run(() => (Gadget.Get<InputProbe>(id).LastRunTick, Gadget.Get<InputProbe>(id).BufferedCount));
        Assert.InRange(left, 0, most);
        Assert.True(after > before + 40, $"the server skipped the stale inputs: ran {after} after {before}");
        Assert.InRange(after, newest - (uint)most - 1, newest + 1);
    }
}
