using System.Numerics;

namespace Blackout.Engine.Rendering;

/// <summary>
/// A camera position the rig can switch to. Each frame, in <see cref="FramePhase.CameraRig"/>, the
/// enabled virtual camera with the highest <see cref="Priority"/> (the most recently enabled among
/// equals) moves to its <see cref="Follow"/> target plus <see cref="FollowOffset"/>, turns to
/// <see cref="LookAt"/>, and the main camera takes its position and rotation.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private bool _snap = true;

    /// <summary>Target whose position the camera takes; none keeps the camera's own position.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Target the camera turns to; none keeps the camera's own rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Higher wins.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>Offset from the follow target, in world space or in the target's space.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>True to turn <see cref="FollowOffset"/> with the follow target.</summary>
    public bool OffsetInTargetSpace { get; set; }

    /// <summary>Seconds to close most of the gap to the follow position (0 locks on).</summary>
    public float Damping { get; set; }

    /// <summary>The live virtual camera of the runtime, or none.</summary>
    public static VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var v in RenderWorld.Current.VirtualCameras)
                if (best is null || v.Priority >= best.Priority) best = v;
            return best;
        }
    }

    internal static void DriveMainCamera()
    {
        if (Live is not { } live || Camera.Main is not { } main) return;
        live.Solve(EngineRuntime.Current.DeltaTime);
        main.Transform.SetPositionAndRotation(live.Transform.Position, live.Transform.Rotation);
    }

    private void Solve(float dt)
    {
        if (Follow is not null && Follow.IsAlive())
        {
            var offset = OffsetInTargetSpace ? Vector3.Transform(FollowOffset, Follow.Rotation) : FollowOffset;
            var goal = Follow.Position + offset;
            var k = _snap || Damping <= 0 ? 1f : 1f - MathF.Exp(-dt * 3f / Damping);
            Transform.Position = Vector3.Lerp(Transform.Position, goal, k);
        }
        if (LookAt is not null && LookAt.IsAlive())
        {
            var dir = LookAt.Position - Transform.Position;
            if (dir.LengthSquared() > 1e-8f) Transform.LookAt(LookAt.Position);
        }
        _snap = false;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _snap = true;
        RenderWorld.Current.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
