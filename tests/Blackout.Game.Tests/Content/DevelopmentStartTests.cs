/*
 * Starts a whole match inside one peer through DevelopmentStart, lets it run for a short while and
 * then inspects what stands in the world. Everything is read in a single Run and handed out as a
 * tuple, because the players, scenes and navigation mesh belong to the peer.
 */
using Blackout.Engine.Navigation;
using Blackout.Engine.Rendering;
using Blackout.Game.Content;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Game.SDK.Analytics;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Content;

[Collection(nameof(DevelopmentStartTests))]
public sealed class DevelopmentStartTests
{
    private sealed class Silent : IAnalyticsService
    {
        public void Activate(AnalyticsConfiguration configuration) { }

        public void ReportEvent(string name, string? parametersJson) { }
    }

    // Every shipped map builds, and the development start plays Catacombs on one device: the local
    // player and four bots stand in their skins, the jail is loaded and the map has its navigation mesh.
    [Theory]
    [InlineData("Catacombs")]
    [InlineData("Bunker")]
    public void The_development_start_plays_a_map_with_four_bots(string map)
    {
        using var peer = new PeerHost("dev", typeof(DevelopmentStartTests).Assembly);
        peer.Run(() =>
        {
            // Set before Begin, so events reported during the start already go to the silent
            // service.
            AnalyticsEventManager.Service = new Silent();
            DevelopmentStart.Begin(map);
        });
        // Stops as soon as five players are listed, or after 120 frames (2 s of game time); a
        // start that falls short then fails on the counts below.
        for (var i = 0; i < 120 && peer.Run(static () => PlayerBehavior.Players.Count) < 5; i++) peer.Step(1f / 60f);
        for (var i = 0; i < 10; i++) peer.Step(1f / 60f);

        var state = peer.Run(static () => (
            PlayerBehavior.Players.Count,
            PlayerBehavior.Players.Count(p => p.Model is not null),
            PlayerBehavior.LocalPlayer is not null,
            LeaveZone.LeaveZones.Count,
            Generator.Generators.Count,
            NavMesh.Current is not null,
            Blackout.Engine.Scenes.SceneManager.Current.LoadedScenes.Select(s => s.Name).ToArray(),
            Blackout.Engine.EngineObject.FindObjectsByType<MeshRenderer>().Count));
        // Five is the local player plus four bots, and the second count requires a model on each.
        Assert.Equal(5, state.Item1);
        Assert.Equal(5, state.Item2);
        Assert.True(state.Item3);
        Assert.True(state.Item4 >= 1 && state.Item5 >= 1);
        Assert.True(state.Item6, "the map has a navigation mesh");
        Assert.Contains("DeathRoom", state.Item7);
        Assert.Contains(map, state.Item7);
        Assert.InRange(state.Item8, 50, 2000);
    }
}
