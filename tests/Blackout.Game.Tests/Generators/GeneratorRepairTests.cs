using Blackout.Engine.Localization;
using Blackout.Game.Objects;
using Blackout.Game.Tests.Match;
using Blackout.Net;
using static Blackout.Game.Tests.Generators.GeneratorPeer;

namespace Blackout.Game.Tests.Generators;

[Collection(nameof(GeneratorRepairTests))]
public sealed class GeneratorRepairTests : MatchFixture
{
    private const float RepairTime = 0.5f;
    private const float Frame = 1f / 60f;

    private int _me;
    private int _guest;

    // The host's player and a pure client's player; the server's repair takes half a second.
    private void StartTwo()
    {
        Start(clients: 1, lobbyMembers: Members, expectedPlayers: 2);
        _me = Host.Run(static () => MatchPeer.LocalPlayerId);
        _guest = Client(0).Run(static () => MatchPeer.LocalPlayerId);
        foreach (var peer in Peers.All) peer.Run(SubscribeRepaired);
        Host.Run(static () => { G.Settings = new GeneratorSettings { RepairTime = RepairTime }; });
    }

    // The guest walks up, is offered the generator, presses the HUD's button and keeps looking. The
    // server's progress climbs each frame from the time before it and never shows 1; the completion
    // credits the guest once, clears the repair and shows the repaired generator on every peer, where
    // the event comes once per side: twice on the host. A press on the repaired generator still reaches
    // the server, which sets the repair for one frame and clears it before its repair runs.
    [Fact]
    public void A_guest_repairs_a_generator_by_looking_at_it()
    {
        StartTwo();
        Host.Run(() => Place(MatchPeer.Player(_guest), front: true));
        Peers.Step(10);
        Assert.Equal((true, true, false), Client(0).Run(() => View(_guest)));
        Assert.Equal((false, false, false, false), Client(0).Run(static () => Effects()) with { Sparks = false });

        Client(0).Run(static () => Me.Interaction!.Interact());
        var progress = new List<float>();
        for (var i = 0; i < 120 && !Host.Run(static () => G.IsRepaired); i++)
        {
            Peers.Step(1);
            progress.Add(Host.Run(static () => G.GetRepairProgress()));
        }
        Assert.True(Host.Run(static () => G.IsRepaired), "the repair completes");
        Assert.InRange(progress.Count, RepairTime / Frame - 2, RepairTime / Frame + 4);
        Assert.Equal(progress.Max(), progress[^1]);
        Assert.InRange(progress[^1], 1f - 2 * Frame / RepairTime, 1f - Frame / RepairTime / 2);
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second), "the progress only climbs");

        Peers.Step(5);
        foreach (var peer in Peers.All)
        {
            Assert.Equal((false, true, -1, 0f), peer.Run(static () => State()));
            Assert.Equal(1, peer.Run(() => MatchPeer.Player(_guest).GeneratorsRepaired));
            Assert.Equal(0, peer.Run(() => MatchPeer.Player(_me).GeneratorsRepaired));
            Assert.Equal((true, false, true, true), peer.Run(static () => Effects()));
            Assert.False(peer.Run(() => G.CanInteract(MatchPeer.Player(_guest)) || G.CanInteract(MatchPeer.Player(_me))), $"nobody may use it on {peer.Name}");
        }
        Assert.Equal((true, false, false), Client(0).Run(() => View(_guest)));
        Assert.Equal(2, Host.Run(static () => MatchPeer.SeenLines("repaired").Length));
        Assert.Equal(1, Client(0).Run(static () => MatchPeer.SeenLines("repaired").Length));

        Host.Run(WatchRepairingBeforeUpdate);
        Client(0).Run(static () => Me.Interaction!.Interact());
        Peers.Step(10);
        Assert.Contains(true, Host.Run(static () => RepairingBeforeUpdate.ToArray()));
        Assert.Equal((false, true, -1, 0f), Host.Run(static () => State()));
        Assert.Equal(1, Host.Run(() => MatchPeer.Player(_guest).GeneratorsRepaired));
        Assert.Equal(2, Host.Run(static () => MatchPeer.SeenLines("repaired").Length));
    }

    // While the guest repairs, the host's player is refused: its press changes nothing, its flags are
    // false, and looking away and back does not take the generator again. The guest's second press
    // ends the repair and its progress. Then the host repairs and looks away for a single frame: the
    // repair ends, and a new press starts again from 0.
    [Fact]
    public void Another_players_press_is_refused_the_initiators_press_stops_and_looking_away_cancels()
    {
        StartTwo();
        Host.Run(() =>
        {
            Place(MatchPeer.Player(_guest), front: true);
            Place(MatchPeer.Player(_me), front: false);
        });
        Peers.Step(10);
        Client(0).Run(static () => Me.Interaction!.Interact());
        Peers.Step(5);
        Assert.Equal((true, false, _guest), Host.Run(static () => State()) is var s ? (s.Repairing, s.Repaired, s.Initiator) : default);
        foreach (var peer in Peers.All)
        {
            Assert.Equal((true, false, false), peer.Run(() => View(_me)));
            Assert.Equal((true, true, true), peer.Run(() => View(_guest)));
        }

        Host.Run(static () => Me.Interaction!.Interact());
        Host.Run(() => Place(MatchPeer.Player(_me), front: false, facing: false));
        Peers.Step(3);
        Host.Run(() => Place(MatchPeer.Player(_me), front: false));
        Peers.Step(3);
        Assert.Equal((false, false, false), Host.Run(() => View(_me)));
        Assert.Equal((true, _guest), Host.Run(static () => (G.IsRepairing, G.RepairInitiator?.ObjectId ?? -1)));

        Client(0).Run(static () => Me.Interaction!.Interact());
        Peers.Step(5);
        foreach (var peer in Peers.All) Assert.Equal((false, false, -1, 0f), peer.Run(static () => State()));

        Host.Run(static () => Me.Interaction!.Interact());
        Peers.Step(12);
        var before = Host.Run(static () => State());
        Assert.Equal((true, _me), (before.Repairing, before.Initiator));
        Host.Run(() => Place(MatchPeer.Player(_me), front: false, facing: false));
        Peers.Step(1);
        Host.Run(() => Place(MatchPeer.Player(_me), front: false));
        Peers.Step(3);
        Assert.Equal((false, false, -1, 0f), Host.Run(static () => State()));
        Host.Run(static () => Me.Interaction!.Interact());
        Peers.Step(3);
        var restarted = Host.Run(static () => State());
        Assert.True(restarted.Repairing);
        Assert.True(restarted.Progress < before.Progress / 2, $"{restarted.Progress} starts again below {before.Progress}");
    }

    // The server runs a press only for a player the calling client owns: not the host's player, not
    // none. On the pure client the toggle warns and the per-frame repair stays silent: both are the
    // server's. A repairer whose object leaves ends the repair.
    [Fact]
    public void Presses_for_other_players_and_server_only_operations_on_a_client_change_nothing()
    {
        StartTwo();
        Host.Run(() => Place(MatchPeer.Player(_guest), front: true));
        Peers.Step(10);
        Client(0).Run(() =>
        {
            G.Interact_RPC(MatchPeer.Player(_me));
            G.Interact_RPC(null!);
        });
        Peers.Step(5);
        Assert.Equal((false, -1), Host.Run(static () => (G.IsRepairing, G.RepairInitiator?.ObjectId ?? -1)));

        int Warnings() => Client(0).Run(static () => MatchPeer.Warnings(NetworkWarnings.ServerNotActive));
        var start = Warnings();
        Client(0).Run(static () => G.Interact(Me));
        Assert.Equal(1, Warnings() - start);
        Assert.False(Client(0).Run(static () => G.IsRepairing));
        start = Warnings();
        Peers.Step(5);
        Assert.Equal(0, Warnings() - start);

        Client(0).Run(static () => Me.Interaction!.Interact());
        Peers.Step(5);
        Assert.Equal((true, _guest), Host.Run(static () => (G.IsRepairing, G.RepairInitiator?.ObjectId ?? -1)));
        Client(0).Run(static () => MatchPeer.Manager.ClientManager.StopConnection());
        Peers.Step(10);
        Assert.Equal((false, false, -1, 0f), Host.Run(static () => State()));
    }

    // The prompt offers to start, or to stop while a repair runs; Russian only for the locale "ru".
    [Fact]
    public void The_prompt_follows_the_repair_and_the_locale()
    {
        StartTwo();
        var prompts = Host.Run(static () =>
        {
            G.StartRepairRu = "start ru";
            G.StartRepairEn = "start en";
            G.StopRepairRu = "stop ru";
            G.StopRepairEn = "stop en";
            var seen = new List<string>();
            foreach (var repairing in new[] { false, true })
            {
                if (repairing) G.Interact(Me);
                foreach (var code in new[] { "ru", "en", "es", "tr" })
                {
                    LocalizationSettings.SelectedLocale = LocalizationSettings.GetLocale(new LocaleIdentifier(code))!;
                    seen.Add($"{code}: {G.InteractionPrompt}");
                }
            }
            return seen.ToArray();
        });
        Assert.Equal(["ru: start ru", "en: start en", "es: start en", "tr: start en", "ru: stop ru", "en: stop en", "es: stop en", "tr: stop en"], prompts);
    }

    // The registry lists the scene's generator on every peer and loses it with its object.
    [Fact]
    public void A_destroyed_generator_leaves_the_registry()
    {
        StartTwo();
        foreach (var peer in Peers.All) Assert.Equal(1, peer.Run(static () => Generator.Generators.Count));
        Client(0).Run(static () => Blackout.Engine.EngineObject.Destroy(G.GameObject));
        Peers.Step(2);
        Assert.Equal(0, Client(0).Run(static () => Generator.Generators.Count));
    }
}
