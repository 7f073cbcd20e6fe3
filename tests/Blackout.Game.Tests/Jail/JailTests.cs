using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.UI;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Game.Tests.Match;
using Blackout.Net;

namespace Blackout.Game.Tests.Jail;

[Collection(nameof(JailTests))]
public sealed class JailTests : MatchFixture
{
    // Releases seen on this peer's server: frame and object id, in order.
    private static readonly List<(long Frame, int Id)> Released = [];

    private static void RecordReleases() => DeathRoom.OnPlayerLeave += p => Released.Add((Time.FrameCount, p.ObjectId));

    private static int[] BotIds() => [.. MatchPeer.Players().Where(p => p.Bot).Select(p => p.Id)];

    // The client's player dies with 3.5 s to stay. Its own device shows the jail panel with "3" as
    // the entry arrives (the entry and the first frame's countdown may arrive together), then follows
    // the server's values down without a gap; a bot jailed beside it never reaches that text; at the
    // release the panel goes off again and the host's copy of the panel never came on.
    [Fact]
    public void The_prisoner_sees_its_own_countdown_and_the_panel_goes_off_at_release()
    {
        Start(clients: 1, expectedPlayers: 6);
        var victim = Client(0).Run(static () => MatchPeer.LocalPlayerId);
        Host.Run(static () => DeathRoom.Instance!.TimeToLeft = 3.5f);
        Client(0).Run(static () =>
        {
            var ui = DeathRoom.Instance!.UI!;
            ui.ProgressText!.Text = "";
            MatchPeer.Seen.Clear();
        });
        Host.Run(() =>
        {
            MatchPeer.Player(victim).Health.Damage(100);
            // A second prisoner, a little later so its values differ from the player's.
            DeathRoom.Instance!.TimeToLeft = 2.2f;
            MatchPeer.Player(BotIds()[0]).Health.Damage(100);
        });

        var texts = new List<string>();
        var panelSeen = false;
        for (var frame = 0; frame < 300 && !Host.Run(static () => DeathRoom.Instance!.LeaveProgress.Count == 0 && MatchPeer.Count("Leave jail, {\"Jail Leave\":\"1\"}") == 2); frame++)
        {
            Peers.Step();
            var (active, text) = Client(0).Run(static () => (DeathRoom.Instance!.UI!.GameObject.ActiveSelf, DeathRoom.Instance!.UI!.ProgressText!.Text));
            panelSeen |= active;
            if (texts.Count == 0 || texts[^1] != text) texts.Add(text);
        }
        Peers.Step(5);

        Assert.True(panelSeen, "the prisoner's panel came on");
        Assert.Equal(["", "3", "2", "1", "0"], texts);
        Assert.False(Client(0).Run(static () => DeathRoom.Instance!.UI!.GameObject.ActiveSelf), "the panel is off after the release");
        Assert.False(Host.Run(static () => DeathRoom.Instance!.UI!.GameObject.ActiveSelf), "nobody on the host was jailed");
        Assert.Equal("", Host.Run(static () => DeathRoom.Instance!.UI!.ProgressText!.Text));
    }

    // Two bots jailed in the same call reach 0 in the same frame and are released there in the order
    // of the dictionary; one jailed a frame later is released a frame later. The room's two points
    // take the prisoners in turn (0, 1, 0), and each release brings its bot back within that frame.
    // Every jail call to a bot's owner reaches nobody and warns.
    [Fact]
    public void Releases_follow_the_jail_order_frame_by_frame_and_the_room_points_go_round()
    {
        Start(clients: 0, expectedPlayers: 5);
        var result = Host.Run(static () =>
        {
            RecordReleases();
            var room = DeathRoom.Instance!;
            var points = new[] { new Vector3(500, 0, 500), new Vector3(504, 0, 500) }.Select(p =>
            {
                var go = new GameObject("Point");
                go.Transform.Position = p;
                return go.Transform;
            }).ToList();
            room.Spawns = points;
            room.TimeToLeft = 0.5f;
            var warningsBefore = MatchPeer.Warnings(NetworkWarnings.TargetHasNoOwner);
            var bots = BotIds();
            room.AddPlayer(MatchPeer.Player(bots[0]));
            room.AddPlayer(MatchPeer.Player(bots[1]));
            var stands = bots.Take(2).Select(id => MatchPeer.Player(id).Transform.Position).ToList();
            return (bots, stands, warningsBefore);
        });
        Peers.Step();
        var third = Host.Run(() =>
        {
            DeathRoom.Instance!.AddPlayer(MatchPeer.Player(result.bots[2]));
            return MatchPeer.Player(result.bots[2]).Transform.Position;
        });
        Peers.Step(60);

        Assert.Equal([new Vector3(500, 0, 500), new Vector3(504, 0, 500)], result.stands);
        Assert.Equal(new Vector3(500, 0, 500), third);
        var released = Host.Run(static () => Released.ToArray());
        Assert.Equal([result.bots[0], result.bots[1], result.bots[2]], released.Select(r => r.Id));
        Assert.Equal(released[0].Frame, released[1].Frame);
        Assert.Equal(released[0].Frame + 1, released[2].Frame);
        foreach (var id in result.bots.Take(3))
            Assert.True(Host.Run(() => MatchPeer.Player(id).Transform.Position.X < 100), "the released bot is back in the map");
        Assert.Equal(6, Host.Run(static () => MatchPeer.Warnings(NetworkWarnings.TargetHasNoOwner)) - result.warningsBefore);
    }

    // Without room points a prisoner stands at the origin, unturned.
    [Fact]
    public void A_room_without_points_holds_its_prisoners_at_the_origin()
    {
        Start(clients: 0, expectedPlayers: 5);
        var pose = Host.Run(static () =>
        {
            var room = DeathRoom.Instance!;
            room.Spawns = [];
            var bot = MatchPeer.Player(BotIds()[0]);
            bot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
            room.AddPlayer(bot);
            return (bot.Transform.Position, bot.Transform.Rotation);
        });
        Assert.Equal((Vector3.Zero, Quaternion.Identity), pose);
    }

    // A prisoner's health stays at 0, so further hits neither kill it again nor jail it twice; after
    // the release it has full health and its next death jails it again at the room's next point.
    [Fact]
    public void A_second_death_comes_only_after_the_release()
    {
        Start(clients: 0, expectedPlayers: 5);
        var bot = Host.Run(static () => BotIds()[0]);
        Host.Run(static () => DeathRoom.Instance!.TimeToLeft = 0.5f);
        Host.Run(() => MatchPeer.Player(bot).Health.Damage(100));
        Peers.Step(3);
        var firstRoomPoint = Host.Run(() => MatchPeer.Player(bot).Transform.Position);
        Host.Run(() => MatchPeer.Player(bot).Health.Damage(100));
        Peers.Step(3);
        Assert.Equal(1, Host.Run(static () => MatchPeer.Count("Enter the jail, {\"Jailed\":\"1\"}")));
        Assert.Equal(1, Host.Run(static () => DeathRoom.Instance!.LeaveProgress.Count));

        Assert.True(Peers.StepUntil(() => Host.Run(static () => DeathRoom.Instance!.LeaveProgress.Count == 0), 120), "the bot is released");
        Assert.Equal(100f, Host.Run(() => MatchPeer.Player(bot).Health.CurrentHealth));
        Host.Run(() => MatchPeer.Player(bot).Health.Damage(100));
        Peers.Step(3);
        Assert.Equal(2, Host.Run(static () => MatchPeer.Count("Enter the jail, {\"Jailed\":\"1\"}")));
        Assert.Equal([$"dead {bot}", $"dead {bot}"], Host.Run(static () => MatchPeer.SeenLines("dead")));
        var secondRoomPoint = Host.Run(() => MatchPeer.Player(bot).Transform.Position);
        Assert.NotEqual(firstRoomPoint, secondRoomPoint);
        Assert.True(secondRoomPoint.X > 400, "the second stay is in the room too");
    }

    [Theory]
    [InlineData(10f, "10")]
    [InlineData(9.98f, "9")]
    [InlineData(0.4f, "0")]
    [InlineData(-0.2f, "0")]
    public void The_panel_shows_whole_seconds(float seconds, string shown)
    {
        // In a peer of its own, as the class's other tests: nothing here touches the test's own engine statics.
        using var peer = new TestHarness.PeerHost("panel", typeof(JailTests).Assembly);
        var text = peer.Run(() =>
        {
            var go = new GameObject("Panel");
            go.AddComponent<RectTransform>();
            var label = go.AddComponent<Label>();
            var ui = go.AddComponent<DeathRoomUI>(u => u.ProgressText = label);
            ui.UpdateProgress(seconds);
            return label.Text;
        });
        Assert.Equal(shown, text);
    }
}
