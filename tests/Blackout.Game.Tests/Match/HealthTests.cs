using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;

namespace Blackout.Game.Tests.Match;

[Collection(nameof(HealthTests))]
public sealed class HealthTests : MatchFixture
{
    // The client's player is hit 70 then 50 on the server: health 30, then 0. The host's change
    // callback runs as server and as client, so it sees each damage twice but the death, the jail
    // report and (after the jail's second) the return to life once; the pure client once each.
    // Damage while dead changes nothing; the release respawns the player with full health.
    [Fact]
    public void Damage_death_jail_and_restore_on_host_and_client()
    {
        Start(clients: 1, expectedPlayers: 6);
        var victim = Client(0).Run(static () => MatchPeer.LocalPlayerId);
        foreach (var peer in Peers.All)
            peer.Run(() =>
            {
                var health = MatchPeer.Player(victim).Health;
                health.OnDamage += d => MatchPeer.Seen.Add($"damage {d}");
                health.OnRestored += () => MatchPeer.Seen.Add("restored");
            });
        Host.Run(static () => DeathRoom.Instance!.TimeToLeft = 0.5f);
        // One hit per tick: the clients hear each state the server sent.
        foreach (var amount in new[] { 70f, 50f, 10f, -10f })
        {
            Host.Run(() => MatchPeer.Player(victim).Health.Damage(amount));
            Peers.Step(3);
        }

        Assert.Equal(["damage -70", "damage -70", "damage -30", "damage -30"], Host.Run(static () => MatchPeer.SeenLines("damage")));
        Assert.Equal(["damage -70", "damage -30"], Client(0).Run(static () => MatchPeer.SeenLines("damage")));
        foreach (var peer in Peers.All)
        {
            Assert.Equal([$"dead {victim}"], peer.Run(static () => MatchPeer.SeenLines("dead")));
            Assert.Equal(1, peer.Run(static () => MatchPeer.Count("Enter the jail, {\"Jailed\":\"1\"}")));
            Assert.Equal((0f, true), peer.Run(() => (MatchPeer.Player(victim).Health.CurrentHealth, MatchPeer.Player(victim).Health.IsDead)));
        }
        Assert.True(Host.Run(() => DeathRoom.Instance!.LeaveProgress.ContainsKey(MatchPeer.Player(victim))), "the dead player is in the jail");
        Assert.True(Host.Run(() => MatchPeer.Player(victim).Transform.Position.X > 400), "and stands in its room");

        Assert.True(Peers.StepUntil(() => Peers.All.All(p => p.Run(static () => MatchPeer.SeenLines("restored").Length) == 1), 120), "the jail releases the player");
        Peers.Step(3);
        foreach (var peer in Peers.All)
            Assert.Equal((100f, false, 1), peer.Run(() => (MatchPeer.Player(victim).Health.CurrentHealth, MatchPeer.Player(victim).Health.IsDead, MatchPeer.SeenLines("restored").Length)));
        Assert.Equal(1, Host.Run(static () => MatchPeer.Count("Leave jail, {\"Jail Leave\":\"1\"}")));
        Assert.True(Host.Run(() => MatchPeer.Player(victim).Transform.Position.X < 100), "the released player is back in the map");
        // The restore is a rise: no damage event on any peer.
        Assert.Equal(4, Host.Run(static () => MatchPeer.SeenLines("damage").Length));
    }

    // A hit never leaves more than 100, whatever the maximum; a negative hit heals up to 100 only.
    [Fact]
    public void A_hit_caps_the_health_at_one_hundred()
    {
        Start(clients: 0, expectedPlayers: 5);
        var values = Host.Run(static () =>
        {
            var health = PlayerBehavior.LocalPlayer!.Health;
            health.MaxHealth = 150;
            health.Restore();
            var full = health.CurrentHealth;
            health.Damage(10);
            var hit = health.CurrentHealth;
            health.Damage(5);
            health.Damage(-10);
            return (full, hit, health.CurrentHealth);
        });
        Assert.Equal((150f, 100f, 100f), values);
    }
}
