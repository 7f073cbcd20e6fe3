/*
 * Checks that the live virtual camera drives the main camera's position and rotation once per
 * frame. The constructor sets up one tagged camera, a follow target and a look-at point, and Rig
 * adds virtual cameras that share both. Tests change a rig or the target, step, then read the main
 * camera.
 */
using System.Numerics;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.Tests.Rendering;

public sealed class VirtualCameraTests : EngineFixture
{
    private readonly Camera _main;
    private readonly Transform _target;
    private readonly Transform _look;

    public VirtualCameraTests()
    {
        _main = new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _target = new GameObject("target").Transform;
        _target.Position = new Vector3(4, 0, 10);
        _look = new GameObject("look").Transform;
        _look.Position = new Vector3(4, 1, 20);
    }

    /// <summary>
    /// Rigs follow the same target, so the offset is what shows which of them is live.
    /// </summary>
    private VirtualCamera Rig(int priority, Vector3 offset = default)
        => new GameObject("vcam").AddComponent<VirtualCamera>(v =>
        {
            v.Follow = _target;
            v.LookAt = _look;
            v.Priority = priority;
            v.FollowOffset = offset;
        });

    [Fact]
    public void MovesTheMainCameraToTheTargetAndTurnsItToTheLookAt()
    {
        Rig(10, new Vector3(0, 1.6f, 0));
        Step();
        Assert.True(_main.Position.ApproximatelyEquals(new Vector3(4, 1.6f, 10)));
        var expected = Vector3.Normalize(_look.Position - _main.Position);
        // Aiming level would leave an error of about 3.4 degrees, with a dot product near 0.998,
        // so the bound proves the camera tilts down to the look-at point.
        Assert.True(Vector3.Dot(_main.Forward, expected) > 0.9999f);

        _target.Position = new Vector3(-2, 0, 3);
        Step();
        Assert.True(_main.Position.ApproximatelyEquals(new Vector3(-2, 1.6f, 3)));
    }

    [Fact]
    public void OffsetInTargetSpaceTurnsWithTheTarget()
    {
        var rig = Rig(10, new Vector3(0, 0, -2));
        rig.OffsetInTargetSpace = true;
        _target.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        Step();
        // A yaw of 90 turns the offset (0, 0, -2) into (-2, 0, 0), so x is 4 - 2 = 2. Unturned, it
        // would give (4, 0, 8).
        Assert.True(_main.Position.ApproximatelyEquals(new Vector3(2, 0, 10)));
    }

    [Fact]
    public void TheHighestPriorityEnabledRigWins()
    {
        var low = Rig(5, new Vector3(0, 1, 0));
        var high = Rig(20, new Vector3(0, 9, 0));
        Step();
        Assert.Equal(9f, _main.Position.Y, 4);

        high.Enabled = false;
        Step();
        Assert.Equal(1f, _main.Position.Y, 4);
        Assert.Same(low, VirtualCamera.Live);
    }

    [Fact]
    public void DampingApproachesTheTargetOverFrames()
    {
        var rig = Rig(10);
        rig.Damping = 1f;
        // Puts the camera on the target at z = 10 before the target jumps to 20, so the range
        // below measures a single damped frame.
        Step();
        _target.Position += new Vector3(0, 0, 10);
        Step();
        var z = _main.Position.Z;
        Assert.InRange(z, 10.01f, 19.9f);
        Step(240);
        Assert.Equal(20f, _main.Position.Z, 2);
    }
}
