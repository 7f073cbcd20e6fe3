using Blackout.Engine.Services;
using Blackout.Game.Objects.Player;
using Blackout.Game.Tests.Match;
using Blackout.Net;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.NameTag;

// An offline host saved as "Alice" and two clients, "Bob" and "Cleo", with the four bots.
[Collection(nameof(EmojiAndNameTests))]
public sealed class EmojiAndNameTests : IDisposable
{
    private static readonly string[] Names = ["Alice", "Bob", "Cleo"];
    private readonly PeerGroup _peers = new(2, typeof(MatchFixture).Assembly);

    public EmojiAndNameTests()
    {
        var exchange = _peers.Exchange;
        _peers.Host.Run(static () =>
        {
            Prefs.Use(new PrefsStore(null));
            Prefs.SetString(PlayerUI.KEY_PLAYER_NAME, Names[0]);
        });
        _peers.Host.Run(() =>
        {
            MatchPeer.Create(exchange);
            MatchPeer.StartHost();
        });
        Assert.True(_peers.StepUntil(() => _peers.Host.Run(static () => MatchPeer.LoadedScenes().Contains("DeathRoom")), 30));
        for (var i = 0; i < 2; i++)
        {
            var name = Names[i + 1];
            _peers.Clients[i].Run(() =>
            {
                Prefs.Use(new PrefsStore(null));
                Prefs.SetString(PlayerUI.KEY_PLAYER_NAME, name);
                MatchPeer.Create(exchange);
                MatchPeer.StartClient();
            });
        }
        Assert.True(_peers.StepUntil(() => _peers.All.All(p => p.Run(static () => MatchPeer.PlayerCount) == 7), 300));
        _peers.Step(10);
    }

    public void Dispose() => _peers.Dispose();

    private static int LocalId() => MatchPeer.LocalPlayerId;

    // Per player object on this peer: its name, its tag's text and whether the tag is hidden.
    private static (int Id, string? Name, string Tag, bool Hidden)[] Tags()
        => [.. PlayerBehavior.Players.Select(p => (p.ObjectId, p.PlayerName, p.GetComponent<Objects.Player.NameTag>()!.Text, p.GetComponent<Objects.Player.NameTag>()!.Hidden))];

    // Each tag names its own player on every peer, whoever's device it is; the owner's own tag is
    // hidden; every bot carries a three-digit "Player" name.
    [Fact]
    public void Every_tag_shows_its_own_players_name()
    {
        var ids = _peers.All.Select(p => p.Run(LocalId)).ToArray();
        foreach (var (peer, me) in _peers.All.Zip(ids))
        {
            var tags = peer.Run(Tags);
            for (var i = 0; i < ids.Length; i++)
            {
                var tag = tags.Single(t => t.Id == ids[i]);
                Assert.Equal((Names[i], Names[i], ids[i] == me), (tag.Name, tag.Tag, tag.Hidden));
            }
            var bots = tags.Where(t => !ids.Contains(t.Id)).ToArray();
            Assert.Equal(4, bots.Length);
            Assert.All(bots, b => Assert.Matches("^Player[1-9][0-9][0-9]$", b.Tag));
            Assert.All(bots, b => Assert.False(b.Hidden));
        }
    }

    // Bob's emoji plays once on Bob's object on every peer, his own included; the others' effects
    // stay off. A second one right after replaces the material and starts the effect again.
    [Fact]
    public void An_emoji_plays_on_the_senders_object_on_every_peer()
    {
        var bob = _peers.Clients[0].Run(LocalId);
        _peers.Clients[0].Run(static () => PlayerBehavior.LocalPlayer!.PlayerUI!.CreateEmoji(2));
        _peers.Step(5);
        foreach (var peer in _peers.All)
            Assert.Equal((bob, 2, 1), peer.Run(Playing).Single());

        _peers.Clients[0].Run(static () => PlayerBehavior.LocalPlayer!.PlayerUI!.CreateEmoji(4));
        _peers.Step(5);
        foreach (var peer in _peers.All)
            Assert.Equal((bob, 4, 2), peer.Run(Playing).Single());
    }

    // Cleo asks for an emoji on Bob's object, and the host's client on a bot: the framework refuses
    // both at the sender with its warning, and nothing plays anywhere.
    [Fact]
    public void An_emoji_from_a_peer_that_does_not_own_the_object_is_refused()
    {
        var bob = _peers.Clients[0].Run(LocalId);
        _peers.Clients[1].Run(() => MatchPeer.Player(bob).PlayerUI!.CreateEmoji(1));
        _peers.Host.Run(static () => PlayerBehavior.Players.First(p => p.Owner is null).PlayerUI!.CreateEmoji(1));
        _peers.Step(5);
        Assert.Equal(1, _peers.Clients[1].Run(static () => MatchPeer.Warnings(NetworkWarnings.NotOwner)));
        Assert.Equal(1, _peers.Host.Run(static () => MatchPeer.Warnings(NetworkWarnings.NotOwner)));
        foreach (var peer in _peers.All)
            Assert.Empty(peer.Run(Playing));
    }

    // Objects whose emoji effect is on: object id, index of its material, live particles.
    private static (int Id, int Material, int Particles)[] Playing()
        => [.. PlayerBehavior.Players
            .Select(p => (p, ui: p.PlayerUI!))
            .Where(x => x.ui.EmojiParticle!.GameObject.ActiveSelf)
            .Select(x => (x.p.ObjectId, x.ui.Materials.IndexOf(x.ui.EmojiParticle!.Renderer.Material), x.ui.EmojiParticle!.ParticleCount))];
}
