using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Game.Objects;
using Blackout.Game.Tests.Match;
using Blackout.Net;

namespace Blackout.Game.Tests.Maniac;

[Collection(nameof(ManiacTests))]
public sealed class ManiacTests : MatchFixture
{
    // The server hides the maniac when it starts it: the first client and a client joining before the
    // first repair never see it, and it stands still. The repair shows it everywhere with the one model
    // the server chose, also to a client joining afterwards, and a client's model walks with the server's flag.
    [Fact]
    public void Hidden_until_the_first_repair_on_every_peer_late_joiners_included()
    {
        Start(ManiacPeer.Map, clients: 1, holdBots: true);
        var early = Join();
        var start = Host.Run(static () => ManiacPeer.Maniac.Transform.Position);
        Peers.Step(30);
        var model = Host.Run(static () => ManiacPeer.State().Model);
        Assert.StartsWith("Maniac/", model);
        foreach (var peer in Peers.All)
            Assert.Equal((true, false, model), peer.Run(static () => ManiacPeer.State()));
        Assert.Equal(start, Host.Run(static () => ManiacPeer.Maniac.Transform.Position));

        Repair(1);
        Peers.Step(3);
        var late = Join();
        foreach (var peer in Peers.All)
            Assert.Equal((true, true, model), peer.Run(static () => ManiacPeer.State()));
        Assert.True(Peers.StepUntil(() => early.Run(static () => ManiacPeer.Maniac.Animator!.GetBool("IsMove")), 60), "the client's model walks");
        Assert.True(Host.Run(static () => ManiacPeer.Maniac.IsMove));
        Assert.NotEqual(start, early.Run(static () => ManiacPeer.Maniac.Transform.Position));
    }

    // Woken by a repair of generator 1, the maniac walks there first, pauses PatrolSleepTime at each
    // generator, and then goes round the list from its first entry: 1, 0, 1, 2.
    [Fact]
    public void The_first_repair_leads_it_to_that_generator_then_round_the_list()
    {
        Start(ManiacPeer.Map, clients: 0, holdBots: true);
        Host.Run(static () =>
        {
            var agent = ManiacPeer.Maniac.Agent;
            (agent.Speed, agent.Acceleration) = (12f, 60f);
            var last = agent.Destination;
            Generator? leg = null;
            ManiacPeer.Record(() =>
            {
                var patrol = ManiacPeer.Maniac.PatrolState;
                string? line = null;
                if (leg is not null && patrol.TargetGenerator != leg) line = $"{Time.TotalTime:F3} reached";
                leg = patrol.TargetGenerator;
                if (agent.Destination.ApproximatelyEquals(last)) return line;
                last = agent.Destination;
                return $"{Time.TotalTime:F3} to {ManiacPeer.GeneratorIndex(last)}";
            });
        });
        Repair(1);
        Assert.True(Peers.StepUntil(() => Host.Run(static () => ManiacPeer.Frames.Count(f => f.EndsWith(" to 2", StringComparison.Ordinal))) == 1, 1500));

        var frames = Host.Run(static () => ManiacPeer.Frames.ToArray());
        Assert.Equal(["to 1", "reached", "to 0", "reached", "to 1", "reached", "to 2"], frames.Select(f => f[(f.IndexOf(' ') + 1)..]));
        // The next leg starts once the pause has run out: two seconds and one or two frames after arrival.
        for (var i = 1; i < frames.Length; i += 2)
        {
            var pause = At(frames[i + 1]) - At(frames[i]);
            Assert.InRange(pause, 2.0 + 1 / 60.0 - 1e-3, 2.0 + 2 / 60.0 + 1e-3);
        }
        static double At(string line) => double.Parse(line[..line.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);
    }

    // A bot in reach is hit every AttackDelayTime plus one or two frames; the synchronized IsAttack is
    // true in exactly the frames with a hit. Three hits of 35 take it from 100 to 0.
    [Fact]
    public void A_target_in_reach_is_hit_once_per_attack_delay()
    {
        Start(ManiacPeer.Map, clients: 0, holdBots: true);
        Repair(1);
        Peers.Step(2);
        Host.Run(static () =>
        {
            ManiacPeer.PlaceBot(0, 1.3f);
            var bot = ManiacPeer.Bots[0];
            var health = bot.Health.CurrentHealth;
            ManiacPeer.Record(() =>
            {
                var now = bot.Health.CurrentHealth;
                var hit = now < health ? $" hit {now}" : "";
                health = now;
                var attack = ManiacPeer.Maniac.IsAttack ? " attack" : "";
                return hit.Length + attack.Length == 0 ? null : $"{Time.FrameCount}{hit}{attack}";
            });
        });
        Assert.True(Peers.StepUntil(() => Host.Run(static () => ManiacPeer.Frames.Count) >= 3, 400));

        var frames = Host.Run(static () => ManiacPeer.Frames.ToArray());
        Assert.Equal([" hit 65 attack", " hit 30 attack", " hit 0 attack"], frames.Select(f => f[f.IndexOf(' ')..]));
        var at = frames.Select(f => long.Parse(f[..f.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.InRange(at[1] - at[0], 121, 122);
        Assert.InRange(at[2] - at[1], 121, 122);
    }

    // The agent is held still so only sight decides. A target out of sight for less than
    // ResetTargetTime is kept, however close another bot stands; out of sight for that long it is
    // dropped, and in the same frame the other bot of the last scan becomes the target. A repair during
    // the chase does not end it; when the chase ends the patrol walks to that generator at once.
    [Fact]
    public void The_target_is_kept_or_dropped_by_how_long_it_is_out_of_sight()
    {
        Start(ManiacPeer.Map, clients: 0, holdBots: true);
        Repair(0);
        Peers.Step(2);
        Host.Run(static () =>
        {
            // Facing along the room, where there is space for both bots.
            ManiacPeer.Maniac.Agent.IsStopped = true;
            ManiacPeer.Maniac.Transform.Rotation = MathUtil.LookRotation(System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitY);
            ManiacPeer.PlaceBot(0, 5f);
        });
        Assert.True(Peers.StepUntil(() => Host.Run(static () => ManiacPeer.Maniac.CurrentTarget == ManiacPeer.Bots[0]), 10));
        Host.Run(static () => ManiacPeer.PlaceBot(1, 3f));
        Peers.Step(3);
        Repair(2);
        Peers.Step(1);
        Assert.True(Host.Run(static () => ManiacPeer.Maniac.StateMachine.CurrentState == ManiacPeer.Maniac.ChaseState));

        void Hide(int bot) => Host.Run(() => ManiacPeer.Bots[bot].Transform.Position += new System.Numerics.Vector3(0, 10, 0));
        Hide(0);
        Peers.Step(60);
        Host.Run(static () => ManiacPeer.PlaceBot(0, 5f));
        Peers.Step(1);
        Assert.True(Host.Run(static () => ManiacPeer.Maniac.CurrentTarget == ManiacPeer.Bots[0]), "kept after a second out of sight");

        Hide(0);
        var frames = 0;
        while (Host.Run(static () => ManiacPeer.Maniac.CurrentTarget == ManiacPeer.Bots[0]) && frames < 200)
        {
            Peers.Step(1);
            frames++;
        }
        Assert.InRange(frames, 90, 91);
        Assert.True(Host.Run(static () => ManiacPeer.Maniac.CurrentTarget == ManiacPeer.Bots[1]), "the other bot takes its place at once");

        Hide(1);
        Assert.True(Peers.StepUntil(() => Host.Run(static () => ManiacPeer.Maniac.StateMachine.CurrentState == ManiacPeer.Maniac.PatrolState), 120));
        Peers.Step(1);
        var patrol = Host.Run(static () => (ManiacPeer.GeneratorIndex(ManiacPeer.Maniac.Agent.Destination), ManiacPeer.Maniac.PatrolState.SleepTime));
        Assert.Equal((2, 0f), patrol);
    }

    // A pure client never runs the machine, and its frame step stays silent once the maniac is shown.
    // Only the server's device plays the call, ten seconds after the maniac appears; the client's
    // counter stops at ten and nothing warns from then on.
    [Fact]
    public void A_pure_client_only_warns_and_never_plays_the_call()
    {
        Start(ManiacPeer.Map, clients: 1, holdBots: true);
        var client = Peers.Clients[0];
        Peers.FrameSeconds = 0.05f;
        int Warnings() => client.Run(static () => MatchPeer.Warnings(NetworkWarnings.ServerNotActive));
        int Over(int frames)
        {
            var before = Warnings();
            Peers.Step(frames);
            return Warnings() - before;
        }
        Assert.Equal(0, Over(20));
        Repair(1);
        Peers.Step(3);
        Assert.Equal(0, Over(20));
        Assert.Equal((false, true, false), client.Run(static () =>
        {
            var m = ManiacPeer.Maniac;
            return (m.PatrolState.TargetGenerator is not null, m.StateMachine.CurrentState == m.PatrolState, m.CurrentTarget is not null);
        }));

        static bool Playing() => ManiacPeer.Maniac.GetComponent<AudioSource>()!.IsPlaying;
        Peers.Step(170);
        Assert.False(Host.Run(Playing));
        Peers.Step(10);
        Assert.True(Host.Run(Playing), "the host plays the call ten seconds after the maniac appears");
        Assert.False(client.Run(Playing));
        Assert.Equal(10f, client.Run(static () => ManiacPeer.Maniac.GetComponent<ManiacSound>()!.TimerCounter));
        Assert.Equal(0, Over(20));
    }
}
