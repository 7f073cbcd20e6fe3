using Blackout.TestHarness;

namespace Blackout.Game.Tests.Offline;

[Collection(nameof(OfflineStartTests))]
public sealed class OfflineStartTests
{
    private static bool StepUntil(PeerHost peer, Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++) peer.Step(1f / 60f);
        return condition();
    }

    // For what waits on a socket rather than on frames: a busy machine can take longer than any frame count,
    // so between frames the peer waits for the answer to be posted back rather than for a fixed time.
    private static bool StepUntilWithin(PeerHost peer, Func<bool> condition, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < limit)
        {
            peer.Step(1f / 60f);
            peer.Run(static () => PeerAgent.WaitForWork(5));
        }
        return condition();
    }

    // The start button plays the picked map alone against four bots, the player under the name the
    // sign-in gate saved, in the catalogue's first skin. The server's stop brings the menu back on the same persistent object,
    // with the window hidden; the next online connect swaps the stand-in for the authenticator.
    [Fact]
    public void The_window_starts_a_match_with_four_bots_and_the_menu_returns_when_it_ends()
    {
        using var peer = new PeerHost("device", typeof(OfflineStartTests).Assembly);
        peer.Run(static () => OfflinePeer.OpenMenu("Arena"));
        Assert.True(peer.Run(static () => OfflinePeer.WindowShown));
        Assert.Equal((1, 1, false, false), peer.Run(static () => OfflinePeer.Components));

        peer.Run(OfflinePeer.PressStart);
        Assert.True(StepUntil(peer, () => peer.Run(static () => OfflinePeer.Match.Players) == 5, 240), "the player and four bots");
        peer.Step(1f / 60f);

        Assert.Equal((5, 4, true), peer.Run(static () => OfflinePeer.Match));
        Assert.Equal("Arena", peer.Run(static () => OfflinePeer.ActiveScene));
        Assert.Equal((1, 1, false, true), peer.Run(static () => OfflinePeer.Components));
        var (id, name, skin, first) = peer.Run(OfflinePeer.LocalIdentity);
        Assert.Equal(("Fake_1", first), (id, skin));
        Assert.Matches("^Player[0-9]{3,4}$", name);
        Assert.True(peer.Run(static () => OfflinePeer.WearsFirstSkin));
        Assert.Equal(["none"], peer.Run(static () => OfflinePeer.Reported("Offline is started")));

        peer.Run(OfflinePeer.StopServer);
        Assert.True(StepUntil(peer, () => peer.Run(static () => OfflinePeer.ActiveScene) == "OfflineScene", 10), "the menu comes back");
        peer.Step(1f / 60f);
        Assert.False(peer.Run(static () => OfflinePeer.WindowShown));
        Assert.Equal((false, false), peer.Run(static () => OfflinePeer.Running));
        Assert.Equal((1, 1, false, true), peer.Run(static () => OfflinePeer.Components));
        Assert.Empty(peer.Run(static () => OfflinePeer.Errors()));

        peer.ExpectErrors("could not be reached");
        peer.Run(OfflinePeer.ConnectOnline);
        peer.Step(1f / 60f);
        Assert.Equal((1, 1, true, false), peer.Run(static () => OfflinePeer.Components));
        Assert.True(peer.Run(static () => OfflinePeer.AuthenticatorRegistered));
        // The relay join fails once its request is refused.
        Assert.True(StepUntilWithin(peer, () => peer.Run(static () => OfflinePeer.Errors()).Length > 0, TimeSpan.FromSeconds(20)), "the failed relay join is logged");
        Assert.Single(peer.Run(static () => OfflinePeer.Errors()));
    }
}
