using Blackout.Game.Objects;
using Blackout.Game.Tests.Match;
using static Blackout.Game.Tests.Generators.GeneratorPeer;

namespace Blackout.Game.Tests.Rules;

public sealed class InteractOwnershipTests : MatchFixture
{
    // Three lobby members, two connected: the host's player, the guest's and one bot, the host's player
    // and the bot each standing at the generator and facing it, so a press for either would start a
    // repair at once. The guest presses for both and for none: the server starts nothing. Its press for
    // its own player, facing the generator too, does start one.
    [Fact]
    public void A_press_for_a_player_the_client_does_not_own_is_ignored()
    {
        Start(clients: 1, lobbyMembers: ["m0", "m1", "m2"], expectedPlayers: 3);
        Host.Run(MatchPeer.HoldBots);
        var host = Host.Run(static () => MatchPeer.LocalPlayerId);
        var guest = Client(0).Run(static () => MatchPeer.LocalPlayerId);
        var bot = Host.Run(static () => MatchPeer.Players().Single(p => p.Bot).Id);
        Host.Run(() =>
        {
            Place(MatchPeer.Player(host), front: true);
            Place(MatchPeer.Player(bot), front: false);
        });
        Peers.Step(5);
        Assert.Equal((true, true), Host.Run(() => (View(host).Can, View(bot).Can)));

        Host.Run(WatchRepairingBeforeUpdate);
        Client(0).Run(() =>
        {
            G.Interact_RPC(MatchPeer.Player(host));
            G.Interact_RPC(MatchPeer.Player(bot));
            G.Interact_RPC(null!);
        });
        Peers.Step(10);
        Assert.DoesNotContain(true, Host.Run(static () => RepairingBeforeUpdate.ToArray()));
        Assert.Equal((false, -1), Host.Run(static () => (G.IsRepairing, G.RepairInitiator?.ObjectId ?? -1)));

        Host.Run(() =>
        {
            Place(MatchPeer.Player(bot), front: false, facing: false);
            Place(MatchPeer.Player(host), front: true, facing: false);
            Place(MatchPeer.Player(guest), front: false);
        });
        Peers.Step(5);
        Client(0).Run(() => G.Interact_RPC(MatchPeer.Player(guest)));
        Peers.Step(5);
        Assert.Equal((true, guest), Host.Run(static () => (G.IsRepairing, G.RepairInitiator?.ObjectId ?? -1)));
    }
}
