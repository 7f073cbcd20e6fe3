using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Animation;
using Blackout.Engine.Audio;
using Blackout.Engine.Navigation;
using Blackout.Engine.Rendering;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Maniac;
using Blackout.Net;
using Blackout.Net.Prediction;

namespace Blackout.Game.Content.Match;

/// <summary>
/// The maniac as a networked scene object. The server's agent moves it; the prediction component
/// carries its pose to the clients, which show it interpolated, and its graphical child holds the
/// model the server picks.
/// </summary>
internal static class ManiacBuilder
{
    private const string AttackEndEvent = nameof(ManiacAttackAnimationCanceler.CancelAttack);

    /// <summary>The tuning every map's maniac plays with.</summary>
    public static ManiacSettings Settings => new()
    {
        ModelsList = ManiacModels.Templates,
        PatrolSleepTime = 2f,
        AttackDistance = 1.8f,
        AttackDelayTime = 2f,
        AttackDamage = 35f,
        ResetTargetTime = 1.5f,
    };

    /// <summary>Builds the maniac standing at <paramref name="at"/>.</summary>
    public static GameObject Build(Vector3 at)
    {
        var go = new GameObject("Maniac") { Layer = ContentLayers.Maniac };
        go.Transform.Position = at;
        go.AddComponent<NetworkObject>();
        // A little faster than a walking player (2 m/s): outrun in a straight line only by luck.
        go.AddComponent<NavMeshAgent>(a =>
        {
            a.Speed = 2.4f;
            a.Acceleration = 8f;
            a.AngularSpeed = 360f;
            a.StoppingDistance = 1f;
        });
        go.AddComponent<FieldOfView>(v =>
        {
            v.ScanMask = ContentLayers.Mask(ContentLayers.Characters);
            // The line runs at 2 m, above every body: only the level blocks it.
            v.OcclusionMask = ContentLayers.Mask(ContentLayers.Default);
        });
        var graphics = new GameObject("Graphics");
        graphics.Transform.SetParent(go.Transform, false);
        go.AddComponent<PredictedObject>(p => p.GraphicalObject = graphics.Transform);
        go.AddComponent<ManiacBehaviour>(m => m.Settings = Settings);
        go.AddComponent<ManiacAnimator>();
        var source = go.AddComponent<AudioSource>(s =>
        {
            s.Clip = Growl.Value;
            s.Spatial = true;
            s.MinDistance = 2f;
            s.MaxDistance = 30f;
        });
        go.AddComponent<ManiacSound>(s => s.Source = source);
        return go;
    }

    private static readonly Lazy<AudioClip> Growl = new(() => AudioClip.SynthesizeManiacGrowl(7));

    /// <summary>Idle and walk follow "IsMove"; "IsAttack" starts the swing, which always plays to its end.</summary>
    public static AnimatorController CreateController(HumanoidSkeleton skeleton)
    {
        var controller = new AnimatorController().AddParameter("IsMove").AddParameter("IsAttack");
        var idle = controller.AddState("Idle", ProceduralClips.Idle(skeleton));
        var walk = controller.AddState("Walk", ProceduralClips.Walk(skeleton, cycle: 0.9f, swing: 26f));
        var attack = controller.AddState("Attack", ProceduralClips.Attack(skeleton, 0.7f, AttackEndEvent));
        controller.DefaultState = idle;
        controller.AddAnyStateTransition(attack, new AnimatorCondition("IsAttack", true));
        idle.AddTransition(walk, new AnimatorCondition("IsMove", true));
        walk.AddTransition(idle, new AnimatorCondition("IsMove", false));
        // The flag is true for a single server frame; the exit time lets the swing finish.
        attack.AddTransition(new AnimatorTransition(walk, [new AnimatorCondition("IsAttack", false), new AnimatorCondition("IsMove", true)]) { ExitTime = 1f });
        attack.AddTransition(new AnimatorTransition(idle, [new AnimatorCondition("IsAttack", false)]) { ExitTime = 1f });
        return controller;
    }
}
