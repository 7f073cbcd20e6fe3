using System.Diagnostics;
using Blackout.Game.Tests.Support;
using Blackout.Net.Exchange;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Lobby;

// Two copies of the game, each in its own load context, meet through the lobby screens against the real
// services host: A creates "Crypt" for two, B refreshes, sees it and joins, both rooms list both names, A picks
// the next map and starts, both load it, each sees the other's player walk, and leaving the match brings both
// back to the menu. The services hand out real relay allocations and codes; the match itself travels the
// in-memory exchange in the relay slot, so play moves with the frames and not the wall clock.
public sealed class TwoDevicesRoadTests : IDisposable
{
    private readonly LoopbackServices _cloud = new("road");
    private readonly MemoryExchange _exchange = new();
    private readonly PeerHost _a = new("A", typeof(TwoDevicesRoadTests).Assembly);
    private readonly PeerHost _b = new("B", typeof(TwoDevicesRoadTests).Assembly);

    public void Dispose()
    {
        _b.Dispose();
        _a.Dispose();
        _cloud.Dispose();
    }

    // Both copies run their frames in turn. Time passes in them only while neither waits on the services:
    // an answer still out is waited for in frames of 0 s, so neither the room's 60-second countdown nor a
    // poll runs ahead of it, however slow the machine.
    private void Until(Func<bool> condition, string what, int seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(seconds), "timed out waiting for " + what
                + "\n--- A\n" + _a.Run(static () => RoadPeer.Report()) + "\n--- B\n" + _b.Run(static () => RoadPeer.Report()));
            var busy = new[] { _a, _b }.Where(p => !p.Run(static () => RoadPeer.Idle)).ToArray();
            if (busy.Length == 0)
            {
                Frames(1);
                continue;
            }
            _a.Step(0f);
            _b.Step(0f);
            foreach (var peer in busy) peer.Run(static () => PeerAgent.WaitForWork(1));
        }
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _a.Step(1f / 60f);
            _b.Step(1f / 60f);
        }
    }

    [Fact]
    public void Two_devices_meet_through_the_browser_and_the_create_form_and_play_one_match()
    {
        var (url, folder, exchange) = (_cloud.Url.ToString(), _cloud.Directory, _exchange);
        _a.Run(() => RoadPeer.Open(url, folder, "Alice", exchange));
        _b.Run(() => RoadPeer.Open(url, folder, "Bob", exchange));
        Until(() => _a.Run(static () => RoadPeer.SignedIn) && _b.Run(static () => RoadPeer.SignedIn), "the sign-ins");

        _a.Run(static () => RoadPeer.OpenLobbyWindow());
        Frames(20);
        _a.Run(static () => RoadPeer.Click("Browser.Create"));
        Frames(20);
        _a.Run(static () => RoadPeer.Click("Form.Name"));
        Frames(20);
        _a.Run(static () => RoadPeer.Answer("Crypt"));
        Frames(20);
        _a.Run(static () => RoadPeer.Click("Form.MaxPlayers"));
        Frames(20);
        _a.Run(static () => RoadPeer.Answer("2"));
        Frames(20);
        _a.Run(static () => RoadPeer.Click("Form.Create"));
        Until(() => _a.Run(static () => RoadPeer.RoomNames).SequenceEqual(["Alice"]), "A's room");

        _b.Run(static () => RoadPeer.OpenLobbyWindow());
        Frames(20);
        _b.Run(static () => RoadPeer.Click("Browser.Refresh"));
        Until(() => _b.Run(static () => RoadPeer.ListedLobbies).SequenceEqual(["Crypt 1/2"]), "Crypt in B's browser");
        _b.Run(static () => RoadPeer.Click("Row:Crypt"));
        Until(() => _a.Run(static () => RoadPeer.RoomNames).SequenceEqual(["Alice", "Bob"])
            && _b.Run(static () => RoadPeer.RoomNames).SequenceEqual(["Alice", "Bob"]), "both names in both rooms");
        Until(() => _a.Run(static () => RoadPeer.StartShown), "A's Start button");
        Assert.False(_b.Run(static () => RoadPeer.StartShown));

        Frames(20);
        _a.Run(static () => RoadPeer.Click("Room.NextMap"));
        Until(() => _b.Run(static () => RoadPeer.LobbyMap) == "Lair", "the map choice in B's copy of the lobby");
        Frames(20);
        _a.Run(static () => RoadPeer.Click("Room.Start"));
        Until(() => _a.Run(static () => RoadPeer.Match) == (4, 2) && _b.Run(static () => RoadPeer.Match) == (4, 2), "the match on both");
        Assert.Equal(("Lair", "Lair"), (_a.Run(static () => RoadPeer.ActiveScene), _b.Run(static () => RoadPeer.ActiveScene)));

        foreach (var (walker, watcher, who) in new[] { (_a, _b, "A"), (_b, _a, "B") })
        {
            var before = watcher.Run(static () => RoadPeer.OtherPlayer());
            walker.Run(static () => RoadPeer.Walk(true));
            Until(() => Distance(before, watcher.Run(static () => RoadPeer.OtherPlayer())) > 1f, who + "'s walk on the other screen");
            walker.Run(static () => RoadPeer.Walk(false));
        }

        _b.Run(static () => RoadPeer.Click("Hud.Settings"));
        Frames(20);
        _b.Run(static () => RoadPeer.Click("Hud.Leave"));
        Until(() => _b.Run(static () => RoadPeer.ActiveScene) == "OfflineScene", "B back in the menu");
        _a.Run(static () => RoadPeer.Click("Hud.Settings"));
        Frames(20);
        _a.Run(static () => RoadPeer.Click("Hud.Leave"));
        Until(() => _a.Run(static () => RoadPeer.ActiveScene) == "OfflineScene", "A back in the menu");
        Assert.Empty(_a.Run(static () => RoadPeer.Errors()));
        Assert.Empty(_b.Run(static () => RoadPeer.Errors()));
    }

    private static float Distance(float[] a, float[] b) => MathF.Sqrt((a[0] - b[0]) * (a[0] - b[0]) + (a[2] - b[2]) * (a[2] - b[2]));
}
