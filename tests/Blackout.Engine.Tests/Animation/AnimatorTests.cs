/*
 * Steps an Animator through engine frames and checks which events reach the receiver, how the arm
 * is posed and which state is current. Rig builds a Model/Body/Arm tree with receiver and animator
 * on its root, and Single wraps one clip as a controller for it. The tests then call Step with a
 * frame count and a frame length, so clip time is their product, and read the receiver's Calls,
 * the transforms or the animator.
 */
using System.Numerics;
using Blackout.Engine.Animation;

namespace Blackout.Engine.Tests.Animation;

public sealed class AnimatorTests : EngineFixture
{
    /// <summary>
    /// Clip paths such as "Body/Arm" start below the object that holds the animator, so the names
    /// here must match the clips' keys. The controller is set in the configure callback, which runs
    /// before Awake.
    /// </summary>
    private static (Animator Animator, EventReceiver Receiver, Transform Arm) Rig(AnimatorController controller)
    {
        var go = new GameObject("Model");
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(body.Transform);
        var receiver = go.AddComponent<EventReceiver>();
        var animator = go.AddComponent<Animator>(a => a.Controller = controller);
        return (animator, receiver, arm.Transform);
    }

    /// <summary>
    /// No parameter or transition is added: the tests rely on the sole state being entered by
    /// itself in the first frame.
    /// </summary>
    private static AnimatorController Single(AnimationClip clip)
    {
        var controller = new AnimatorController();
        controller.AddState("Only", clip);
        return controller;
    }

    [Fact]
    public void An_event_fires_once_per_pass_of_its_time_in_a_loop()
    {
        var clip = new AnimationClip("Loop") { IsLooping = true, Length = 1f }.AddEvent(0.5f, "Hit");
        var (_, receiver, _) = Rig(Single(clip));

        Step(4, 0.1f);   // t = 0.4
        Assert.Empty(receiver.Calls);
        Step(2, 0.1f);   // t = 0.6
        Assert.Equal(["Hit"], receiver.Calls);
        Step(8, 0.1f);   // t = 1.4: wrapped, not yet at 1.5
        Assert.Single(receiver.Calls);
        Step(2, 0.1f);   // t = 1.6
        Assert.Equal(["Hit", "Hit"], receiver.Calls);
    }

    [Theory]
    [InlineData(0.3f, 2, 2)]    // frames of 0.3 s jump over 0.5 and 0.55 together: both fire, in order
    [InlineData(2.2f, 1, 4)]    // one 2.2 s frame spans two passes of a 1 s loop
    [InlineData(0.01f, 100, 2)] // tiny frames land near, never twice on, the same time
    public void Events_skipped_over_by_a_frame_still_fire_once_each(float dt, int frames, int expected)
    {
        // The later event is added first, so the expected order a, b holds only if events fire by
        // time and not by insertion. In the 2.2 s case the frame passes 0.5, 0.55, 1.5 and 1.55
        // but not 2.5, hence four calls.
        var clip = new AnimationClip("Loop") { IsLooping = true, Length = 1f }.AddEvent(0.55f, "Say", "b").AddEvent(0.5f, "Say", "a");
        var (_, receiver, _) = Rig(Single(clip));

        Step(frames, dt);

        Assert.Equal(expected, receiver.Calls.Count);
        Assert.Equal(Enumerable.Range(0, expected).Select(i => i % 2 == 0 ? "Say:a" : "Say:b"), receiver.Calls);
    }

    [Fact]
    public void Events_at_the_start_fire_on_entry_and_at_each_wrap_and_reach_base_class_methods()
    {
        // The receiver has no method called Missing. The empty log at the end shows that such an
        // event passes without a message, and Footstep is found although it is private to the base
        // class.
        var clip = new AnimationClip("Loop") { IsLooping = true, Length = 1f }.AddEvent(0f, "Footstep").AddEvent(0.2f, "Missing");
        var (_, receiver, _) = Rig(Single(clip));

        Step(1, 0.1f);
        Assert.Equal(["Footstep"], receiver.Calls);
        Step(10, 0.1f); // t = 1.1: past the wrap at 1.0
        Assert.Equal(["Footstep", "Footstep"], receiver.Calls);
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void A_clip_played_once_fires_its_end_event_once_and_holds_its_last_pose()
    {
        var clip = new AnimationClip("Once") { Length = 1f }
            .AddRotationKey("Body/Arm", 0f, Quaternion.Identity)
            .AddRotationKey("Body/Arm", 1f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2))
            .AddEvent(1f, "Hit");
        var (_, receiver, arm) = Rig(Single(clip));

        // Three seconds for a clip of one: time must stop at the end, or the event would repeat
        // and the arm would leave its last key.
        Step(30, 0.1f);

        Assert.Equal(["Hit"], receiver.Calls);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. Above 0.99999 the two differ by about half a degree at most.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, arm.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Keys_are_interpolated_linearly_and_rotations_spherically()
    {
        var clip = new AnimationClip("Slide") { IsLooping = true, Length = 2f }
            .AddPositionKey("Body/Arm", 0f, Vector3.Zero)
            .AddPositionKey("Body/Arm", 2f, new Vector3(0, 2, 0))
            .AddRotationKey("Body/Arm", 0f, Quaternion.Identity)
            .AddRotationKey("Body/Arm", 2f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        var (_, _, arm) = Rig(Single(clip));

        Step(5, 0.1f); // t = 0.5, a quarter of the way

        // A quarter of the way from 0 to 2 is 0.5, and a quarter of 90 degrees is 22.5, or pi/8.
        // The tolerance is tight enough to tell the blends apart: a normalised linear blend would
        // reach about 21.6 degrees, a dot product of 0.99997, and fail.
        Assert.Equal(0.5f, arm.LocalPosition.Y, 1e-4f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 8);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, arm.LocalRotation)) > 0.99999f, $"{arm.LocalRotation}");
    }

    [Fact]
    public void Bool_parameters_drive_the_humanoid_states()
    {
        // Points the skeleton's left arm at the one limb Rig builds.
        var skeleton = new HumanoidSkeleton { LeftArm = "Body/Arm" };
        var controller = ProceduralClips.HumanoidController(skeleton, attackEndEvent: "Hit");
        var (animator, receiver, _) = Rig(controller);
        Step(2);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetBool("IsMove", true);
        Step(2);
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.True(animator.GetBool("IsMove"));

        // IsMove stays true here, and both stay true once IsAttack is set, so the test also fixes
        // the priority: attack over interact over walk.
        animator.SetBool("IsInteract", true);
        Step(2);
        Assert.Equal("Interact", animator.CurrentStateName);

        animator.SetBool("IsAttack", true);
        Step(60);
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.Equal(["Hit"], receiver.Calls); // the swing plays once and reports its end once

        // Clearing all three before the next frame leaves no other state to pass through on the
        // way to Idle.
        animator.SetBool("IsAttack", false);
        animator.SetBool("IsInteract", false);
        animator.SetBool("IsMove", false);
        Step(2);
        Assert.Equal("Idle", animator.CurrentStateName);
        // A parameter nobody has set reads as false and does not throw.
        Assert.False(animator.GetBool("Unknown"));
    }

    [Fact]
    public void Walk_swings_the_legs_against_each_other()
    {
        var model = new GameObject("Model");
        foreach (var part in new[] { "Body", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg" })
            new GameObject(part).Transform.SetParent(model.Transform);
        var skeleton = HumanoidSkeleton.FromModel(model.Transform);
        var controller = new AnimatorController();
        controller.AddState("Walk", ProceduralClips.Walk(skeleton, cycle: 1f, swing: 30f));
        model.AddComponent<Animator>(a => a.Controller = controller);

        Step(25, 0.01f); // a quarter cycle: full swing
        var left = model.Transform.Find("LeftLeg")!.LocalRotation;
        var right = model.Transform.Find("RightLeg")!.LocalRotation;

        // -30 and 330 degrees are the same angle, so the Euler reading is wrapped before it is
        // compared.
        Assert.Equal(-30f, MathUtil.WrapAngle(MathUtil.ToEulerDegrees(left).X), 0.5f);
        Assert.Equal(30f, MathUtil.WrapAngle(MathUtil.ToEulerDegrees(right).X), 0.5f);
    }

    [Fact]
    public void A_disabled_animator_stands_still()
    {
        var clip = new AnimationClip("Loop") { IsLooping = true, Length = 1f }.AddEvent(0.5f, "Hit");
        var (animator, receiver, _) = Rig(Single(clip));
        Step(2, 0.1f);
        animator.Enabled = false;
        // Ten more frames would carry the clip from 0.2 to 1.2, past the event at 0.5, if the
        // disabled animator still advanced.
        Step(10, 0.1f);
        Assert.Empty(receiver.Calls);
        Assert.Equal(0.2f, animator.StateTime, 1e-4f);
    }
}
