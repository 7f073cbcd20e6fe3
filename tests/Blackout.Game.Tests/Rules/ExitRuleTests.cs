using Blackout.Game.Objects;
using Blackout.Game.Tests.Maniac;
using Blackout.Game.Tests.Match;

namespace Blackout.Game.Tests.Rules;

public sealed class ExitRuleTests : MatchFixture
{
    // The Lair has three generators. Repaired one at a time, in either order, the exit stays closed
    // on the host and on a client until the last one runs; then it opens on both.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_exit_opens_only_when_the_last_generator_is_repaired(bool backwards)
    {
        Start(ManiacPeer.Map, clients: 1, holdBots: true);
        var count = Host.Run(static () => Generator.Generators.Count);
        Assert.Equal(3, count);
        var order = Enumerable.Range(0, count).ToArray();
        if (backwards) Array.Reverse(order);

        foreach (var generator in order[..^1])
        {
            Repair(generator);
            Peers.Step(5);
            foreach (var peer in Peers.All) Assert.False(peer.Run(ExitOpen), $"the exit is closed on {peer.Name} after generator {generator}");
        }
        Assert.Equal(0, Host.Run(static () => MatchPeer.Count("All generators repaired")));

        Repair(order[^1]);
        Peers.Step(5);
        foreach (var peer in Peers.All) Assert.True(peer.Run(ExitOpen), $"the exit is open on {peer.Name}");
    }

    private static bool ExitOpen() => LeaveZone.LeaveZones.Single().GameObject.ActiveSelf;
}
