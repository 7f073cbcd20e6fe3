using System.Numerics;

namespace Blackout.Engine.Animation;

/// <summary>
/// Clips and a controller for a humanoid of primitives. Limbs swing about their local X axis; a
/// negative angle raises a hanging limb forwards (+Z). Every clip keys every part, so blends between
/// them never leave a limb behind.
/// </summary>
public static class ProceduralClips
{
    /// <summary>Breathing: the body bobs a centimetre, the head looks about a little. Loops every <paramref name="length"/> seconds.</summary>
    public static AnimationClip Idle(HumanoidSkeleton s, float length = 2f)
    {
        var clip = new AnimationClip("Idle") { IsLooping = true };
        for (var i = 0; i <= 4; i++)
        {
            var t = length * i / 4;
            var phase = MathF.Sin(MathF.PI * 2 * i / 4);
            clip.AddPositionKey(s.Body, t, s.RestPosition(s.Body) + new Vector3(0, 0.01f * phase, 0));
            Rotate(clip, s, s.Body, t, 0, 0, 0);
            Rotate(clip, s, s.Head, t, 0, 4 * phase, 0);
            Rotate(clip, s, s.LeftArm, t, -3 * phase, 0, 0);
            Rotate(clip, s, s.RightArm, t, 3 * phase, 0, 0);
            Rotate(clip, s, s.LeftLeg, t, 0, 0, 0);
            Rotate(clip, s, s.RightLeg, t, 0, 0, 0);
        }
        clip.Length = length;
        return clip;
    }

    /// <summary>
    /// A walk cycle of two steps in <paramref name="cycle"/> seconds: legs swing ±<paramref name="swing"/>
    /// degrees, arms against them, the body bobs. With <paramref name="stepEvent"/>, an event at each foot fall.
    /// </summary>
    public static AnimationClip Walk(HumanoidSkeleton s, float cycle = 1f, float swing = 30f, string? stepEvent = null)
    {
        var clip = new AnimationClip("Walk") { IsLooping = true };
        for (var i = 0; i <= 8; i++)
        {
            var t = cycle * i / 8;
            var phase = MathF.Sin(MathF.PI * 2 * i / 8);
            var bob = MathF.Abs(MathF.Cos(MathF.PI * 2 * i / 8));
            clip.AddPositionKey(s.Body, t, s.RestPosition(s.Body) + new Vector3(0, 0.03f * (1 - bob), 0));
            Rotate(clip, s, s.Body, t, 0, 3 * phase, 0);
            Rotate(clip, s, s.Head, t, 0, -3 * phase, 0);
            Rotate(clip, s, s.LeftLeg, t, -swing * phase, 0, 0);
            Rotate(clip, s, s.RightLeg, t, swing * phase, 0, 0);
            Rotate(clip, s, s.LeftArm, t, 0.7f * swing * phase, 0, 0);
            Rotate(clip, s, s.RightArm, t, -0.7f * swing * phase, 0, 0);
        }
        if (stepEvent is not null)
        {
            clip.AddEvent(cycle * 0.25f, stepEvent);
            clip.AddEvent(cycle * 0.75f, stepEvent);
        }
        clip.Length = cycle;
        return clip;
    }

    /// <summary>Working with both hands in front (repairing, using): arms forward, hands pumping. With <paramref name="workEvent"/>, an event at each start of the loop.</summary>
    public static AnimationClip Interact(HumanoidSkeleton s, float length = 0.8f, string? workEvent = null)
    {
        var clip = new AnimationClip("Interact") { IsLooping = true };
        for (var i = 0; i <= 4; i++)
        {
            var t = length * i / 4;
            var phase = MathF.Sin(MathF.PI * 2 * i / 4);
            clip.AddPositionKey(s.Body, t, s.RestPosition(s.Body));
            Rotate(clip, s, s.Body, t, 12, 0, 0);
            Rotate(clip, s, s.Head, t, 15, 0, 0);
            Rotate(clip, s, s.LeftArm, t, -70 + 10 * phase, 0, 0);
            Rotate(clip, s, s.RightArm, t, -70 - 10 * phase, 0, 0);
            Rotate(clip, s, s.LeftLeg, t, -8, 0, 0);
            Rotate(clip, s, s.RightLeg, t, 4, 0, 0);
        }
        if (workEvent is not null) clip.AddEvent(0f, workEvent);
        clip.Length = length;
        return clip;
    }

    /// <summary>An overhead swing of the right arm, played once; with <paramref name="endEvent"/>, an event just before its end.</summary>
    public static AnimationClip Attack(HumanoidSkeleton s, float length = 0.8f, string? endEvent = null)
    {
        var clip = new AnimationClip("Attack");
        (float At, float Arm, float Body)[] keys = [(0f, 0f, 0f), (0.35f, -160f, -8f), (0.6f, -30f, 15f), (1f, 0f, 0f)];
        foreach (var (at, arm, body) in keys)
        {
            var t = length * at;
            clip.AddPositionKey(s.Body, t, s.RestPosition(s.Body));
            Rotate(clip, s, s.Body, t, body, 0, 0);
            Rotate(clip, s, s.Head, t, body * 0.5f, 0, 0);
            Rotate(clip, s, s.RightArm, t, arm, 0, 0);
            Rotate(clip, s, s.LeftArm, t, -20 * at * (1 - at) * 4, 0, 0);
            Rotate(clip, s, s.LeftLeg, t, -10 * at * (1 - at) * 4, 0, 0);
            Rotate(clip, s, s.RightLeg, t, 10 * at * (1 - at) * 4, 0, 0);
        }
        if (endEvent is not null) clip.AddEvent(length * 0.95f, endEvent);
        clip.Length = length;
        return clip;
    }

    /// <summary>
    /// A controller over the four clips: Idle and Walk follow <paramref name="moveParameter"/>; any state
    /// goes to Interact while <paramref name="interactParameter"/> holds and to Attack when
    /// <paramref name="attackParameter"/> turns true; each returns to Idle when its parameter drops.
    /// </summary>
    public static AnimatorController HumanoidController(
        HumanoidSkeleton s,
        string moveParameter = "IsMove",
        string interactParameter = "IsInteract",
        string attackParameter = "IsAttack",
        string? stepEvent = null,
        string? workEvent = null,
        string? attackEndEvent = null)
    {
        var controller = new AnimatorController()
            .AddParameter(moveParameter)
            .AddParameter(interactParameter)
            .AddParameter(attackParameter);
        var idle = controller.AddState("Idle", Idle(s));
        var walk = controller.AddState("Walk", Walk(s, stepEvent: stepEvent));
        var interact = controller.AddState("Interact", Interact(s, workEvent: workEvent));
        var attack = controller.AddState("Attack", Attack(s, endEvent: attackEndEvent));
        controller.AddAnyStateTransition(attack, new AnimatorCondition(attackParameter, true));
        controller.AddAnyStateTransition(interact, new AnimatorCondition(interactParameter, true), new AnimatorCondition(attackParameter, false));
        idle.AddTransition(walk, new AnimatorCondition(moveParameter, true));
        walk.AddTransition(idle, new AnimatorCondition(moveParameter, false));
        interact.AddTransition(idle, new AnimatorCondition(interactParameter, false));
        attack.AddTransition(idle, new AnimatorCondition(attackParameter, false));
        return controller;
    }

    private static void Rotate(AnimationClip clip, HumanoidSkeleton s, string path, float time, float pitch, float yaw, float roll)
        => clip.AddRotationKey(path, time, s.RestRotation(path) * MathUtil.FromEulerDegrees(pitch, yaw, roll));
}
