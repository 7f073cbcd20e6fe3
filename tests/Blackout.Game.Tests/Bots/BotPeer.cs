using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Navigation;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Game.Objects.Player.Bot;
using Blackout.Game.Tests.Match;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Bots;

/// <summary>Set-up and queries that run inside one peer of an offline match with bots.</summary>
public static class BotPeer
{
    /// <summary>What this peer recorded after each frame, in order.</summary>
    public static List<string> Frames { get; } = [];

    /// <summary>This peer's bots, in registry order.</summary>
    public static PlayerBot[] Bots => [.. PlayerBehavior.Players.Select(p => p.GetComponent<PlayerBot>()).OfType<PlayerBot>()];

    public static PlayerBot Bot(int index) => Bots[index];

    public static NavMeshAgent Agent(int index) => Bots[index].GetComponent<NavMeshAgent>()!;

    public static PlayerBehavior HubOf(PlayerBot bot) => bot.GetComponent<PlayerBehavior>()!;

    /// <summary>Stops every bot but <paramref name="except"/>, so only that one acts.</summary>
    public static void HoldOthers(int except)
    {
        for (var i = 0; i < Bots.Length; i++)
        {
            if (i == except) continue;
            Bots[i].Enabled = false;
            Agent(i).Enabled = false;
        }
    }

    /// <summary>Records a line after every frame of this peer; none records nothing.</summary>
    public static void Record(Func<string?> line)
        => PeerAgent.Runtime.AddHook(FramePhase.Render, () => { if (line() is { } l) Frames.Add(l); });

    public static int Warnings(string line) => PeerAgent.Warnings().Count(w => w == line);

    /// <summary>Index of the generator standing at <paramref name="position"/>, or -1.</summary>
    public static int GeneratorAt(Vector3 position) => Generator.Generators.FindIndex(g => g.Transform.Position.ApproximatelyEquals(position));

    /// <summary>Horizontal distance between two points.</summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
