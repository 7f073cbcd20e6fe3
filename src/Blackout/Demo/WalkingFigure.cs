/*
 * Build assembles the parts under one root object, then adds the behaviour, the animator and the
 * audio source that Update and Footstep rely on, so a figure has to come from Build. Each Update
 * either turns or moves, and the IsMove flag passes that choice to the animator. Reaching the goal
 * swaps the two end points, which makes the next Update start a turn.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Animation;
using Blackout.Engine.Audio;
using Blackout.Engine.Rendering;

namespace Blackout.Demo;

/// <summary>
/// A figure made of primitives that paces between two points, animated by the engine's humanoid
/// clips: it walks while moving, idles while it turns, and each foot fall of the walk clip plays a step.
/// </summary>
internal sealed class WalkingFigure : Behaviour
{
    private const float Speed = 1.3f;
    /// <summary>
    /// Degrees per second: the half turn at each end takes 180 / 200 = 0.9 s.
    /// </summary>
    private const float TurnSpeed = 200f;
    /// <summary>
    /// Matches the name of the Footstep method, which no code here calls directly, so rename both
    /// together.
    /// </summary>
    private const string StepEvent = "Footstep";

    private Animator? _animator;
    private AudioSource? _steps;
    private AudioClip? _stepClip;
    /// <summary>
    /// World Z coordinates; _to is the current goal, and the two trade places on arrival.
    /// </summary>
    private float _from, _to;
    private float _yaw;

    /// <summary>The head, for the camera to look at.</summary>
    public Transform Head { get; private set; } = null!;

    /// <summary>
    /// walkTo is a world Z coordinate, not a distance: from Z 2 with walkTo 15 the figure covers 13
    /// units. X and Y stay as given by start.
    /// </summary>
    public static WalkingFigure Build(Vector3 start, float walkTo = 15f)
    {
        var skin = new Material(new Color(0.72f, 0.6f, 0.52f), null, "skin");
        var cloth = new Material(new Color(0.2f, 0.27f, 0.36f), ProceduralTextures.Noise(64, 12), "jacket");
        var trousers = new Material(new Color(0.16f, 0.15f, 0.14f), ProceduralTextures.Noise(64, 13), "trousers");

        var root = new GameObject("Figure");
        root.Transform.Position = start;
        var torso = DemoScene.Part("Body", Mesh.Capsule(0.22f, 0.75f), cloth, new Vector3(0, 1.18f, 0), root);
        torso.Transform.LocalScale = new Vector3(1.1f, 1f, 0.7f);
        var head = DemoScene.Part("Head", Mesh.Sphere(0.14f), skin, new Vector3(0, 1.72f, 0), root);
        DemoScene.Part("Eyes", Mesh.Box(new Vector3(0.16f, 0.03f, 0.02f)), new Material(Color.Black), new Vector3(0, 0.02f, 0.13f), head);

        // The joint sits at the top of the limb and the capsule's centre hangs half a length below
        // it, so rotating the joint swings the limb from shoulder or hip. A leg has its pivot at
        // 0.85 and its centre at 0.85 - 0.425 = 0.425.
        Transform Limb(string name, Vector3 pivot, float length, float radius, Material material)
        {
            var joint = new GameObject(name);
            joint.Transform.SetParent(root.Transform, false);
            joint.Transform.LocalPosition = pivot;
            DemoScene.Part(name + "Mesh", Mesh.Capsule(radius, length), material, new Vector3(0, -length / 2, 0), joint);
            return joint.Transform;
        }

        // The part names are the skeleton's defaults, so the clips find them below the root.
        Limb("LeftArm", new Vector3(-0.3f, 1.45f, 0), 0.62f, 0.07f, cloth).LocalRotation = MathUtil.FromEulerDegrees(0, 0, 4f);
        Limb("RightArm", new Vector3(0.3f, 1.45f, 0), 0.62f, 0.07f, cloth).LocalRotation = MathUtil.FromEulerDegrees(0, 0, -4f);
        Limb("LeftLeg", new Vector3(-0.12f, 0.85f, 0), 0.85f, 0.09f, trousers);
        Limb("RightLeg", new Vector3(0.12f, 0.85f, 0), 0.85f, 0.09f, trousers);
        // Built from the finished hierarchy, so the limbs must be attached by now.
        var skeleton = HumanoidSkeleton.FromModel(root.Transform);

        var figure = root.AddComponent<WalkingFigure>(f =>
        {
            f._from = start.Z;
            f._to = walkTo;
            f.Head = head.Transform;
        });
        figure._animator = root.AddComponent<Animator>(a => a.Controller = ProceduralClips.HumanoidController(skeleton, stepEvent: StepEvent));
        figure._steps = root.AddComponent<AudioSource>(a => { a.Spatial = true; a.Volume = 0.5f; a.MaxDistance = 15f; });
        figure._stepClip = AudioClip.SynthesizeFootstep(3);
        return figure;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var pos = Transform.Position;
        var goalYaw = _to > _from ? 0f : 180f;
        // Within one degree counts as facing the goal, so a tiny remainder does not hold up the
        // walk.
        var turning = MathF.Abs(MathUtil.WrapAngle(goalYaw - _yaw)) > 1f;
        if (turning)
        {
            _yaw = MoveAngle(_yaw, goalYaw, TurnSpeed * dt);
        }
        else
        {
            var dir = MathF.Sign(_to - _from);
            pos.Z += dir * Speed * dt;
            // The test depends on direction because the goal may lie on either side. A step may
            // pass the end slightly; the position is kept and the way back starts there.
            if ((dir > 0 && pos.Z >= _to) || (dir < 0 && pos.Z <= _to)) (_from, _to) = (_to, _from);
        }
        Transform.Position = pos;
        Transform.Rotation = MathUtil.FromEulerDegrees(0, _yaw, 0);
        _animator!.SetBool("IsMove", !turning);
    }

    // Called by the walk clip at each foot fall.
    private void Footstep() => _steps?.PlayOneShot(_stepClip!, 0.8f);

    private static float MoveAngle(float current, float target, float maxDelta)
    {
        var delta = MathUtil.WrapAngle(target - current);
        // Snaps to the target when it is within reach, which prevents swinging back and forth
        // around it. With maxDelta 3.3, 90 towards 180 gives 93.3, while 178 gives exactly 180.
        return Math.Abs(delta) <= maxDelta ? target : current + MathF.Sign(delta) * maxDelta;
    }
}
