using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Engine.Localization;
using Blackout.Engine.Scenes;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Game.Tests.Match;
using Blackout.Game.UI;

namespace Blackout.Game.Tests.Hud;

// The HUD inside an offline match on the Arena map (one generator, one exit): the local player and
// four bots on the host, which runs the server's and the client's change callbacks.
[Collection(nameof(HudMatchTests))]
public sealed class HudMatchTests : MatchFixture
{
    private static PlayerUIController Hud => EngineObject.FindFirstObjectByType<PlayerUIController>()!;

    private static string Counter => Hud.RepairedGeneratorsCount!.Text;

    private static void English() => LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales.First(l => l.Name == "en");

    // The only generator repaired within the first five seconds: on the host the repair event comes
    // twice, so the count is reported twice with the value 1, and the end text and the alarm follow;
    // at five seconds the start routine puts the count back. Only the generator has a marker, so the
    // closed exit is never pointed at, and the marker goes with the repair.
    [Fact]
    public void The_last_repair_ends_the_counter_and_the_start_routine_restores_the_count()
    {
        Start(clients: 0, expectedPlayers: 5);
        // Walking bots would reach the open exit and end the match before the five seconds are up.
        Host.Run(MatchPeer.HoldBots);
        Host.Run(English);
        Assert.Equal("Find and repair the generators", Host.Run(static () => Counter));
        Assert.Equal([true], Host.Run(static () => EngineObject.FindObjectsByType<Marker>().Where(m => m.GameObject.ActiveSelf).Select(m => m.Target?.GetComponent<Generator>() is not null).ToArray()));

        Host.Run(static () => Generator.Generators.Single().CompleteRepair());
        Peers.Step(3);
        Assert.Equal(2, Host.Run(static () => MatchPeer.Count("Repaired generator, {\"Repaired\":\"1\"}")));
        Assert.Equal("All generators are running! Run to the exit", Host.Run(static () => Counter));
        Assert.True(Host.Run(static () => Hud.GetComponent<AudioSource>()!.IsPlaying));
        Assert.Equal(0, Host.Run(static () => EngineObject.FindObjectsByType<Marker>().Count(m => m.GameObject.ActiveSelf)));

        Peers.Step(320);
        Assert.Equal("Generators 1/1", Host.Run(static () => Counter));
    }

    // On the host the local player starts in the frame the map loads, before the HUD's first frame;
    // the overlay still attaches to it. Each hit flashes the overlay from opaque white to clear in a quarter second; of two pictures
    // only the first is ever used.
    [Fact]
    public void A_hit_on_the_local_player_flashes_the_damage_overlay()
    {
        Start(clients: 0, expectedPlayers: 5);
        for (var hit = 0; hit < 3; hit++)
        {
            Host.Run(static () => PlayerBehavior.LocalPlayer!.Health.Damage(10));
            Peers.Step(2);
            var (alpha, first) = Host.Run(static () => (Hud.DamageImage!.Color.A, Hud.DamageImage.Sprite == Hud.BloodImages[0]));
            Assert.True(first, "the first picture");
            Assert.InRange(alpha, 0.8f, 1f);
            Peers.Step(20);
            Assert.Equal(0f, Host.Run(static () => Hud.DamageImage!.Color.A));
        }
        // A bot's hit is not the local player's.
        Host.Run(static () => PlayerBehavior.Players.First(p => p != PlayerBehavior.LocalPlayer).Health.Damage(10));
        Peers.Step(2);
        Assert.Equal(0f, Host.Run(static () => Hud.DamageImage!.Color.A));
    }

    // One row per started player; a death removes the row and the return from the jail adds a new
    // one at the end. With everybody dead only the inactive template row is left in the list.
    [Fact]
    public void The_player_list_follows_deaths_and_returns()
    {
        Start(clients: 0, expectedPlayers: 5);
        static int[] Listed() => [.. EngineObject.FindFirstObjectByType<PlayersStateUI>()!.Transform.Children
            .Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.GetComponent<PlayerStateUI>()!.Player!.ObjectId)];
        var players = Host.Run(static () => PlayerBehavior.Players.Select(p => p.ObjectId).ToArray());
        Assert.Equal(players.Order(), Host.Run(Listed).Order());

        Host.Run(static () =>
        {
            DeathRoom.Instance!.TimeToLeft = 0.3f;
            var first = PlayerBehavior.Players[0];
            first.GeneratorsRepaired = 3;
            // Another player's name is drawn as typed, markup and all.
            first.PlayerName = "<b>Nadia</b>";
        });
        Peers.Step(2);
        var row = Host.Run(() => EngineObject.FindFirstObjectByType<PlayersStateUI>()!.Rows.Values.Select(r => (r.NameText!.PlainText, r.GeneratorsText!.Text)).First());
        Assert.Equal(("<b>Nadia</b>", "3"), row);

        var victim = players[1];
        Host.Run(() => MatchPeer.Player(victim).Health.Damage(100));
        Peers.Step(2);
        Assert.DoesNotContain(victim, Host.Run(Listed));
        Assert.True(Peers.StepUntil(() => Host.Run(Listed).Length == players.Length, 120), "the released player is listed again");
        Assert.Equal(victim, Host.Run(Listed)[^1]);

        Host.Run(static () =>
        {
            DeathRoom.Instance!.TimeToLeft = 1000f;
            foreach (var p in PlayerBehavior.Players) p.Health.Damage(100);
        });
        Peers.Step(3);
        var left = Host.Run(static () => EngineObject.FindFirstObjectByType<PlayersStateUI>()!.Transform.Children
            .Select(c => (c.GameObject.ActiveSelf, c.GameObject == EngineObject.FindFirstObjectByType<PlayersStateUI>()!.RowTemplate!.GameObject)).ToArray());
        Assert.Equal([(false, true)], left);
    }

    // A member who leaves the match stops on the other peers without dying: the host and the member
    // who stays keep the leaver's row, showing the name and count it had, and every other row.
    [Fact]
    public void A_member_who_leaves_keeps_a_row_with_the_last_name_and_count()
    {
        Start(clients: 2, lobbyMembers: ["m0", "m1", "m2"], expectedPlayers: 4);
        var leaver = Client(1).Run(static () => MatchPeer.LocalPlayerId);
        Host.Run(static () =>
        {
            foreach (var p in PlayerBehavior.Players)
            {
                p.PlayerName = "Name" + p.ObjectId;
                p.GeneratorsRepaired = p.ObjectId;
            }
        });
        Peers.Step(3);
        // What the list shows, top to bottom.
        static (string Name, string Count)[] Rows() => [.. EngineObject.FindFirstObjectByType<PlayersStateUI>()!.Transform.Children
            .Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.GetComponent<PlayerStateUI>()!)
            .Select(r => (r.NameText!.PlainText, r.GeneratorsText!.Text))];
        var before = Host.Run(Rows);
        Assert.Contains(("Name" + leaver, leaver.ToString(System.Globalization.CultureInfo.InvariantCulture)), before);

        Client(1).Run(static () => MatchPeer.Manager.ClientManager.StopConnection());
        Peers.Step(10);

        Assert.Equal(3, Host.Run(static () => MatchPeer.PlayerCount));
        foreach (var peer in new[] { Host, Client(0) })
            Assert.Equal(before, peer.Run(Rows));
    }

    // Reaching the open exit ends the match: the end panel shows, and its button loads the menu.
    [Fact]
    public void The_end_panel_shows_at_the_end_and_leads_back_to_the_menu()
    {
        Start(clients: 0, expectedPlayers: 5);
        Assert.False(Host.Run(static () => Hud.EndGamePanel!.GameObject.ActiveSelf));
        Host.Run(static () => Generator.Generators.Single().CompleteRepair());
        Peers.Step(3);
        Host.Run(static () => PlayerBehavior.LocalPlayer!.Transform.Position = LeaveZone.LeaveZones.Single().Transform.Position + new Vector3(0, 0.1f, 0));
        Assert.True(Peers.StepUntil(() => Host.Run(static () => MatchPeer.SeenLines("ended").Length) == 1, 60), "the match ends");
        Assert.True(Host.Run(static () => Hud.EndGamePanel!.GameObject.ActiveSelf));

        Host.Run(static () =>
        {
            if (!SceneManager.IsRegistered(GameEnd.MenuScene)) SceneManager.Register(GameEnd.MenuScene, static _ => { });
            Hud.EndGamePanel!.GetComponent<GameEnd>()!.Menu();
        });
        Peers.Step(2);
        Assert.Equal(GameEnd.MenuScene, Host.Run(static () => SceneManager.Current.ActiveScene.Name));
    }

    // Offline the leave button stops the local server.
    [Fact]
    public void Leaving_offline_stops_the_server()
    {
        Start(clients: 0, expectedPlayers: 5);
        Host.Run(static () => Hud.LeaveButton!.Click());
        Peers.Step(3);
        Assert.False(Host.Run(static () => MatchPeer.ServerStarted));
    }
}
