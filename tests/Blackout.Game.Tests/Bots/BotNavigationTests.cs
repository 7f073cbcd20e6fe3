using System.Globalization;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Navigation;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Game.Tests.Generators;
using Blackout.Game.Tests.Maniac;
using Blackout.Game.Tests.Match;

namespace Blackout.Game.Tests.Bots;

[Collection(nameof(BotNavigationTests))]
public sealed class BotNavigationTests : MatchFixture
{
    // On the Lair the bots stand in a pen with no generator in sight, so they only walk at random. A goal
    // is kept until the bot arrives within the agent's stopping distance; only then does the next frame
    // give the agent a new point: on the mesh, reachable, and inside the walk's reach.
    [Fact]
    public void Without_a_generator_in_view_a_bot_walks_from_one_reachable_random_point_to_the_next()
    {
        Start(ManiacPeer.Map);
        Host.Run(static () =>
        {
            var bot = BotPeer.Bot(0);
            var agent = BotPeer.Agent(0);
            BotPeer.Record(() => string.Create(CultureInfo.InvariantCulture,
                $"{agent.Destination.X};{agent.Destination.Z};{bot.Transform.Position.X};{bot.Transform.Position.Z};{bot.IsMove}"));
        });
        Peers.Step(900);

        var (reach, stop) = Host.Run(static () => (BotPeer.Bot(0).MaxRandomWalk, BotPeer.Agent(0).StoppingDistance));
        var frames = Host.Run(static () => BotPeer.Frames.ToArray()).Select(Parse).ToArray();
        var goals = 0;
        for (var i = 1; i < frames.Length; i++)
        {
            var (before, now) = (frames[i - 1], frames[i]);
            if (now.Goal == before.Goal) continue;
            goals++;
            Assert.False(before.Moving, $"frame {i}: a new goal only after arrival");
            Assert.InRange(Vector2.Distance(before.At, before.Goal), 0f, stop + 0.05f);
            Assert.InRange(Vector2.Distance(before.At, now.Goal), 0f, 2 * reach);
            var onMesh = Host.Run(() => NavMesh.SamplePosition(new Vector3(now.Goal.X, 0, now.Goal.Y), out var hit, 0.3f, NavMesh.AllAreas));
            Assert.True(onMesh, $"frame {i}: the goal lies on the mesh");
        }
        Assert.True(goals >= 3, $"the bot walked to {goals} points");
        Assert.True(frames.Count(f => f.Moving) > frames.Length / 2, "it spends most frames walking");
        Assert.Equal(0, Host.Run(static () => BotPeer.Bots.Count(b => Generator.Generators.Any(g => BotPeer.Flat(g.Transform.Position, b.GetComponent<NavMeshAgent>()!.Destination) < 0.1f))));

        static (Vector2 Goal, Vector2 At, bool Moving) Parse(string line)
        {
            var p = line.Split(';');
            float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
            return (new Vector2(F(0), F(1)), new Vector2(F(2), F(3)), bool.Parse(p[4]));
        }
    }

    // One bot is put in the Lair's room, facing the two generators of its west wall, both in its scan.
    // Its random walk has no reach, so without a goal it stays where it stands. It takes the first
    // generator of the scan when that one is unrepaired; when the first is repaired it takes neither,
    // although the second is unrepaired and in view.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_first_generator_of_the_scan_is_the_goal_only_while_unrepaired(bool repairFirst, bool takesFirst)
    {
        Start(ManiacPeer.Map);
        Host.Run(static () =>
        {
            BotPeer.HoldOthers(0);
            BotPeer.Bot(0).MaxRandomWalk = 0f;
        });
        Assert.True(Peers.StepUntil(() => Host.Run(static () => !BotPeer.Bot(0).IsMove), 600), "the bot arrives and stops drawing");
        Host.Run(static () =>
        {
            var bot = BotPeer.Bot(0);
            bot.Enabled = false;
            BotPeer.Agent(0).Enabled = false;
            var west = Generator.Generators.OrderBy(g => g.Transform.Position.X).Take(2).ToArray();
            bot.Transform.Position = (west[0].Transform.Position + west[1].Transform.Position) / 2 + new Vector3(6f, 0, 0);
            bot.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitX, Vector3.UnitY);
        });
        Peers.Step(3);
        var (first, seen) = Host.Run(static () =>
        {
            var view = BotPeer.Bot(0).GetComponent<FieldOfView>()!;
            var generators = view.Objects.Select(o => o.GetComponent<Generator>()).OfType<Generator>().ToArray();
            return (Generator.Generators.IndexOf(view.GetObject<Generator>()!), generators.Length);
        });
        Assert.Equal(2, seen);
        if (repairFirst)
        {
            Host.Run(() => Generator.Generators[first].CompleteRepair());
            Peers.Step(1);
            // The first repair wakes the maniac; it would chase the bot out of its place.
            Host.Run(static () => ManiacPeer.Maniac.GameObject.SetActive(false));
        }
        Host.Run(static () =>
        {
            var agent = BotPeer.Agent(0);
            agent.Enabled = true;
            agent.ResetPath();
            BotPeer.Bot(0).Enabled = true;
        });
        Peers.Step(30);

        var (goal, moving) = Host.Run(static () => (BotPeer.GeneratorAt(BotPeer.Agent(0).Destination), BotPeer.Bot(0).IsMove));
        Assert.Equal(takesFirst ? first : -1, goal);
        Assert.Equal(takesFirst, moving);
    }

    // On the Arena the bots find its one generator. The first to stand at it faces it and starts the
    // repair on the server, which runs its eight seconds and is credited to that bot. That repair is
    // the last: every bot logs the leave line twice on the host (once per raise), stops choosing goals
    // and walks to the exit, and the first bot in ends the match.
    [Fact]
    public void A_bot_repairs_the_generator_it_sees_and_then_every_bot_walks_out_and_ends_the_match()
    {
        Start(MatchPeer.Map);
        Assert.True(Peers.StepUntil(() => Host.Run(static () => GeneratorPeer.G.IsRepairing), 1200), "a bot starts the repair");
        var repairer = Host.Run(static () =>
        {
            var initiator = GeneratorPeer.G.RepairInitiator!;
            var bot = initiator.GetComponent<Objects.Player.Bot.PlayerBot>()!;
            var toGenerator = Vector3.Normalize((GeneratorPeer.G.Transform.Position - bot.Transform.Position) with { Y = 0 });
            return (initiator.ObjectId, bot.IsMove, Facing: Vector3.Dot(bot.Transform.Forward, toGenerator),
                Look: ReferenceEquals(initiator.Interaction!.LookInteractable, GeneratorPeer.G));
        });
        Assert.False(repairer.IsMove);
        Assert.True(repairer.Facing > 0.99f, $"the bot faces the generator ({repairer.Facing})");
        Assert.True(repairer.Look);

        Assert.True(Peers.StepUntil(() => Host.Run(static () => GeneratorPeer.G.IsRepaired), 8 * 60 + 30), "the repair completes");
        // The host's client hears of the repair with the next sent state.
        Peers.Step(3);
        var credits = Host.Run(static () => PlayerBehavior.Players.Select(p => (p.ObjectId, p.GeneratorsRepaired)).Where(c => c.GeneratorsRepaired > 0).ToArray());
        Assert.Equal([(repairer.ObjectId, 1)], credits);

        Assert.Equal(8, Host.Run(static () => MatchPeer.Count("Bots to leave zone")));
        var exit = Host.Run(static () => LeaveZone.LeaveZones.Single().Transform.Position);
        foreach (var (canMove, isMove, destination) in Host.Run(static () => BotPeer.Bots.Select(b => (b.CanMove, b.IsMove, b.GetComponent<NavMeshAgent>()!.Destination)).ToArray()))
            Assert.Equal((false, true, exit), (canMove, isMove, destination));

        Host.Run(static () => PlayerBehavior.OnLeaved += p => BotPeer.Frames.Add(p.Owner is null ? "bot escaped" : "player escaped"));
        Assert.True(Peers.StepUntil(() => Host.Run(static () => MatchPeer.SeenLines("ended").Length) == 1, 900), "a bot reaches the exit");
        Assert.Equal(["bot escaped"], Host.Run(static () => BotPeer.Frames.ToArray()));
    }

    // The host's player stands at the Arena's generator and repairs it. Bots that see it come and stand
    // at it, but never take the repair over: it stays the player's to the end and is credited to it.
    [Fact]
    public void Bots_come_to_a_generator_a_player_repairs_and_leave_the_repair_alone()
    {
        Start(MatchPeer.Map);
        Host.Run(static () => GeneratorPeer.Place(GeneratorPeer.Me, front: true));
        Peers.Step(2);
        Host.Run(static () =>
        {
            GeneratorPeer.G.Interact(GeneratorPeer.Me);
            var g = GeneratorPeer.G;
            BotPeer.Record(() =>
            {
                var initiator = g.RepairInitiator == GeneratorPeer.Me ? "me" : g.RepairInitiator?.ObjectId.ToString(CultureInfo.InvariantCulture) ?? "none";
                var standing = BotPeer.Bots.Count(b => !b.IsMove && b.GetComponent<NavMeshAgent>()!.Destination.ApproximatelyEquals(g.Transform.Position));
                return g.IsRepaired ? null : $"{initiator} {standing}";
            });
        });
        Assert.True(Peers.StepUntil(() => Host.Run(static () => GeneratorPeer.G.IsRepaired), 8 * 60 + 30), "the repair completes");

        var frames = Host.Run(static () => BotPeer.Frames.ToArray());
        Assert.All(frames, f => Assert.StartsWith("me ", f, StringComparison.Ordinal));
        Assert.Contains(frames, f => f != "me 0");
        Assert.Equal(1, Host.Run(static () => GeneratorPeer.Me.GeneratorsRepaired));
        Assert.All(Host.Run(static () => BotPeer.Bots.Select(b => b.GetComponent<PlayerBehavior>()!.GeneratorsRepaired).ToArray()), n => Assert.Equal(0, n));
    }
}
