using System.Numerics;
using Blackout.Engine;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Maniac;
using Blackout.Game.Objects.Player;
using Blackout.Game.Tests.Match;

namespace Blackout.Game.Tests.Maniac;

/// <summary>Queries and set-up inside one peer of a match on the Lair map.</summary>
public static class ManiacPeer
{
    public const string Map = "Lair";

    /// <summary>What the host recorded each frame, in order.</summary>
    public static List<string> Frames { get; } = [];

    /// <summary>This peer's maniac, shown or hidden.</summary>
    public static ManiacBehaviour Maniac => EngineObject.FindFirstObjectByType<ManiacBehaviour>(includeInactive: true)!;

    /// <summary>Spawned here, shown, and the name of the model it built (none before).</summary>
    public static (bool Started, bool Active, string? Model) State()
    {
        var m = Maniac;
        var graphics = m.PredictedObject.GraphicalObject!;
        var model = graphics.Children.Count > 0 ? graphics.Children[0].GameObject.Name : null;
        return (m.IsClient, m.GameObject.ActiveSelf, model);
    }

    /// <summary>Records a line after every frame of this peer.</summary>
    public static void Record(Func<string?> line)
        => EngineRuntime.Current.AddHook(FramePhase.Render, () => { if (line() is { } l) Frames.Add(l); });

    public static int GeneratorIndex(Vector3 position) => Generator.Generators.FindIndex(g => g.Transform.Position.ApproximatelyEquals(position));

    /// <summary>The bots, which stand in the pen until a test moves them.</summary>
    public static PlayerBehavior[] Bots => [.. PlayerBehavior.Players.Where(p => p.Owner is null)];

    /// <summary>Puts a bot <paramref name="ahead"/> metres in front of the maniac, level with it.</summary>
    public static void PlaceBot(int index, float ahead)
    {
        var m = Maniac.Transform;
        Bots[index].Transform.Position = m.Position + Vector3.Normalize(m.Forward with { Y = 0 }) * ahead;
    }
}
