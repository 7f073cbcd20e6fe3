using System.Globalization;
using System.Text.RegularExpressions;
using Blackout.Engine;
using Blackout.Engine.Navigation;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Game.Tests.Generators;
using Blackout.Game.Tests.Match;
using Blackout.Net;

namespace Blackout.Game.Tests.Bots;

[Collection(nameof(BotPeerTests))]
public sealed partial class BotPeerTests : MatchFixture
{
    [GeneratedRegex("^Player([0-9]{3})$")]
    private static partial Regex BotName();

    // A host and a pure client on the Arena. Each peer names and dresses every bot itself: each tag
    // shows "Player" and a number from 100 to 998, the same as that peer's copy of the bot's name, and
    // the host's copy is the server's pick; every bot wears a skin of the catalogue on every peer.
    [Fact]
    public void Every_peer_names_and_dresses_every_bot_itself()
    {
        Start(MatchPeer.Map, clients: 1);
        foreach (var peer in Peers.All)
        {
            var bots = peer.Run(static () => BotPeer.Bots.Select(b => (Tag: b.NameText!.Text, Name: BotPeer.HubOf(b).PlayerName, Skin: BotPeer.HubOf(b).Model?.Name)).ToArray());
            Assert.Equal(4, bots.Length);
            var skins = peer.Run(static () => Blackout.Game.Content.GameContent.Characters.Characters.Keys.ToArray());
            foreach (var (tag, name, skin) in bots)
            {
                var match = BotName().Match(tag);
                Assert.True(match.Success, $"{peer.Name}: tag '{tag}'");
                Assert.InRange(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), 100, 998);
                Assert.Equal(tag, name);
                Assert.Contains(skins, s => skin is not null && skin.EndsWith(s, StringComparison.Ordinal));
            }
        }
    }

    // On a pure client the bots' navigation does nothing, not even the framework's guard warning, and
    // the client's agents stay off (positions come from the server). The bots' walk flag,
    // and with it their animators' "IsMove", stays false there until every generator is repaired; the
    // repair, heard once on the client and twice on the host, turns every bot towards the exit on both.
    [Fact]
    public void On_a_pure_client_a_bot_only_warns_and_walks_once_every_generator_is_repaired()
    {
        Start(MatchPeer.Map, clients: 1);
        var client = Client(0);
        client.Run(static () => BotPeer.Record(() => string.Join(",", BotPeer.Bots.Select(b => $"{b.IsMove}/{BotPeer.HubOf(b).Animator!.GetBool("IsMove")}"))));

        int Warnings(bool botsOn)
        {
            client.Run(() => { foreach (var b in BotPeer.Bots) b.Enabled = botsOn; });
            var before = client.Run(static () => BotPeer.Warnings(NetworkWarnings.ServerNotActive));
            Peers.Step(10);
            return client.Run(static () => BotPeer.Warnings(NetworkWarnings.ServerNotActive)) - before;
        }
        var without = Warnings(botsOn: false);
        var with = Warnings(botsOn: true);
        Assert.Equal(0, with - without);
        Assert.All(client.Run(static () => BotPeer.Bots.Select(b => b.GetComponent<NavMeshAgent>()!.Enabled).ToArray()), Assert.False);
        Assert.True(Host.Run(static () => BotPeer.Bots.All(b => b.GetComponent<NavMeshAgent>()!.Enabled)));

        var walkedBefore = client.Run(static () => BotPeer.Frames.Distinct().ToArray());
        Assert.Equal(["False/False,False/False,False/False,False/False"], walkedBefore);

        Host.Run(static () => GeneratorPeer.G.CompleteRepair());
        Assert.True(Peers.StepUntil(() => client.Run(static () => GeneratorPeer.G.IsRepaired), 10));
        Peers.Step(3);
        Assert.Equal(4, client.Run(static () => MatchPeer.Count("Bots to leave zone")));
        Assert.Equal(8, Host.Run(static () => MatchPeer.Count("Bots to leave zone")));
        foreach (var peer in Peers.All)
            Assert.All(peer.Run(static () => BotPeer.Bots.Select(b => (b.CanMove, b.IsMove, BotPeer.HubOf(b).Animator!.GetBool("IsMove"))).ToArray()),
                state => Assert.Equal((false, true, true), state));
    }
}
