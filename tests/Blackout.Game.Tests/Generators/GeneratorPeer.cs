using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Game.Tests.Match;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Generators;

/// <summary>Queries and moves that run inside one peer of a match on the Arena, whose one generator faces +X.</summary>
public static class GeneratorPeer
{
    /// <summary>Four lobby members: the host fills no place with bots, so nobody else aims at the generator.</summary>
    public static readonly string[] Members = ["m0", "m1", "m2", "m3"];

    public static Generator G => Generator.Generators.Single();

    public static PlayerBehavior Me => PlayerBehavior.LocalPlayer!;

    /// <summary>The server's repairs seen in PreUpdate, after received calls and before the repair's frame: (frame, repairing).</summary>
    public static List<bool> RepairingBeforeUpdate { get; } = [];

    public static void SubscribeRepaired() => Generator.OnRepaired += g => MatchPeer.Seen.Add("repaired " + g.Name);

    public static void WatchRepairingBeforeUpdate() => PeerAgent.Runtime.AddHook(FramePhase.PreUpdate, () => RepairingBeforeUpdate.Add(G.IsRepairing));

    /// <summary>
    /// Stands <paramref name="player"/> 1 m from the generator's centre on its front (or back) and turns
    /// it to face the generator, or away from it. Run on the host: its copy is the server's.
    /// </summary>
    public static void Place(PlayerBehavior player, bool front, bool facing = true)
    {
        var forward = G.Transform.Forward;
        var side = front ? forward : -forward;
        player.Transform.Position = G.Transform.Position + side * 1f;
        var look = facing ? -side : side;
        player.Transform.Rotation = MathUtil.LookRotation(look, Vector3.UnitY);
    }

    public static (bool Look, bool Can, bool Is) View(int playerId)
    {
        var i = MatchPeer.Player(playerId).Interaction!;
        return (ReferenceEquals(i.LookInteractable, G), i.CanInteract, i.IsInteract);
    }

    public static (bool Repairing, bool Repaired, int Initiator, float Progress) State()
        => (G.IsRepairing, G.IsRepaired, G.RepairInitiator?.ObjectId ?? -1, G.GetRepairProgress());

    /// <summary>The repaired effects as this peer shows them: light on, sparks off, smoke on, hum looping.</summary>
    public static (bool Light, bool Sparks, bool Smoke, bool Hum) Effects()
    {
        var source = G.GetComponent<AudioSource>()!;
        return (G.LightEffect!.ActiveSelf, G.OnRepairEffect!.IsPlaying, G.RepairedEffect!.IsPlaying, source.IsPlaying && source.Loop);
    }
}
