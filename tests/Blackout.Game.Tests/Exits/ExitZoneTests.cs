using Blackout.Game.Objects;
using Blackout.Game.Tests.Match;

namespace Blackout.Game.Tests.Exits;

[Collection(nameof(ExitZoneTests))]
public sealed class ExitZoneTests : MatchFixture
{
    private static (int Zones, bool AnyActive) ZoneState()
        => (LeaveZone.LeaveZones.Count, LeaveZone.LeaveZones.Any(z => z.GameObject.ActiveSelf));

    // The exit is hidden on every peer from its network start. Opened (twice) on the server, it shows
    // on the host and on the client that was there; a client that joins afterwards gets the buffered
    // last call and shows it too, without any new call from the server.
    [Fact]
    public void Exits_stay_hidden_until_opened_and_a_late_joiner_sees_the_last_state()
    {
        Start(clients: 1, expectedPlayers: 6);
        foreach (var peer in Peers.All)
            Assert.Equal((1, false), peer.Run(ZoneState));

        Host.Run(static () =>
        {
            LeaveZone.LeaveZones.Single().Activate();
            LeaveZone.LeaveZones.Single().Activate();
        });
        Peers.Step(5);
        foreach (var peer in Peers.All)
            Assert.Equal((1, true), peer.Run(ZoneState));

        var late = Peers.AddClient();
        var exchange = Peers.Exchange;
        late.Run(() =>
        {
            MatchPeer.Create(exchange);
            MatchPeer.StartClient();
        });
        Assert.True(Peers.StepUntil(() => late.Run(static () => LeaveZone.LeaveZones.Count) == 1, 300), "the late client starts the exit");
        Peers.Step(5);
        Assert.Equal((1, true), late.Run(ZoneState));
        Assert.Equal((1, true), Client(0).Run(ZoneState));
    }

    // The registry holds only the zones of the loaded map: a second load of the map replaces them.
    [Fact]
    public void A_second_match_keeps_only_its_own_zones()
    {
        Start(clients: 0, expectedPlayers: 5);
        var first = Host.Run(static () => LeaveZone.LeaveZones.Single().GameObject.Sequence);
        Host.Run(static () => MatchPeer.Manager.SceneManager.LoadGlobalScenes(new Blackout.Net.Scenes.SceneLoadData(MatchPeer.Map, Blackout.Net.Scenes.ReplaceOption.All)));
        Assert.True(Peers.StepUntil(() => Host.Run(() => LeaveZone.LeaveZones.Count == 1 && LeaveZone.LeaveZones[0].GameObject.Sequence != first), 120), "the new map's zone replaces the old one");
        Peers.Step(5);
        Assert.Equal((1, false), Host.Run(ZoneState));
    }
}
