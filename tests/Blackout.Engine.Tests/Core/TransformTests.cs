/*
 * Checks how a transform combines its local position, rotation and scale with those of its
 * parents, and how it behaves when it is reparented, turned or aimed. The tests build small
 * GameObject hierarchies and read world values straight after setting local ones, without stepping
 * a frame, so changes have to take effect at once. Vectors are compared through Near, because
 * rotation maths leaves small float errors.
 */
using System.Numerics;

namespace Blackout.Engine.Tests.Core;

public sealed class TransformTests : EngineFixture
{
    /// <summary>
    /// Passes when the two points lie closer than the tolerance, so the error is judged over the
    /// whole vector rather than axis by axis. Angle checks pass 1e-2 because their unit is degrees.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void NestedParentsComposeScaleRotationAndPosition()
    {
        var root = new GameObject("root").Transform;
        root.LocalPosition = new Vector3(10, 0, 0);
        root.LocalRotation = MathUtil.FromEulerDegrees(0, 90, 0);
        root.LocalScale = new Vector3(2, 2, 2);
        var mid = new GameObject("mid").Transform;
        mid.SetParent(root, worldPositionStays: false);
        mid.LocalPosition = new Vector3(0, 0, 1);
        var leaf = new GameObject("leaf").Transform;
        leaf.SetParent(mid, worldPositionStays: false);
        leaf.LocalPosition = new Vector3(1, 0, 0);

        // Yaw 90 turns +Z to +X and +X to -Z; the parent's scale doubles every offset.
        Near(new Vector3(12, 0, 0), mid.Position);
        // The leaf's offset (1, 0, 0) doubles to (2, 0, 0), turns to (0, 0, -2) and is added to
        // mid at (12, 0, 0). In root's space that is (1, 0, 1), which the point conversions below
        // use in both directions.
        Near(new Vector3(12, 0, -2), leaf.Position);
        Near(new Vector3(2, 2, 2), leaf.LossyScale);
        Near(leaf.Position, root.TransformPoint(new Vector3(1, 0, 1)));
        Near(new Vector3(1, 0, 1), root.InverseTransformPoint(leaf.Position));
        Near(leaf.Position, Vector3.Transform(Vector3.Zero, leaf.LocalToWorldMatrix));
    }

    [Fact]
    public void SetParentKeepsTheWorldPoseUnlessAskedNotTo()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 1, -3);
        parent.Rotation = MathUtil.FromEulerDegrees(0, 45, 0);
        parent.LocalScale = new Vector3(2, 4, 2);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.Rotation = MathUtil.FromEulerDegrees(10, 20, 0);

        child.SetParent(parent);
        Near(new Vector3(1, 2, 3), child.Position);
        // A dot product near 1 means nearly equal quaternions. The opposite sign would describe
        // the same rotation but give -1 and fail here.
        Assert.True(Quaternion.Dot(MathUtil.FromEulerDegrees(10, 20, 0), child.Rotation) > 0.9999f);
        Near(Vector3.One, child.LossyScale);

        var other = new GameObject("o").Transform;
        other.LocalPosition = new Vector3(1, 0, 0);
        // The local numbers survive and the world position changes instead: (1, 0, 0) doubles,
        // turns 45 degrees and lands near (6.41, 1, -4.41).
        other.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), other.LocalPosition);
        Near(parent.TransformPoint(new Vector3(1, 0, 0)), other.Position);
    }

    [Fact]
    public void SetParentRefusesACycle()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// Positive yaw turns forward towards +X, and positive pitch tips it down: pitch 90 gives (0,
    /// -1, 0) and leaves right unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1)]
    [InlineData(0, -90, 0, -1, 0, 0, 0, 0, 1)]
    [InlineData(0, 180, 0, 0, 0, -1, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0, 1, 0, 0)]
    public void ForwardAndRightFollowTheAxisConvention(float pitch, float yaw, float roll, float fx, float fy, float fz, float rx, float ry, float rz)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(pitch, yaw, roll);
        Near(new Vector3(fx, fy, fz), t.Forward);
        Near(new Vector3(rx, ry, rz), t.Right);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 5)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 200, 300)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        // Plain numbers are compared, so an angle of 0 read back as 359.99 would fail although it
        // is almost the same direction.
        Near(new Vector3(x, y, z), back, 1e-2f);
        Assert.True(back.X is >= 0 and < 360 && back.Y is >= 0 and < 360 && back.Z is >= 0 and < 360);
    }

    [Fact]
    public void NegativeAnglesReadBackInZeroTo360()
    {
        var t = new GameObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, -90, 0);
        Near(new Vector3(0, 270, 0), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetAndKeepsUpUp()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(4, 1, 5);
        t.LookAt(target);
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), t.Forward);
        Near(Vector3.UnitY, t.Up);
        // The target lies (3, 0, 4) away, so the yaw is atan2(3, 4), about 36.87 degrees, with no
        // pitch or roll.
        Near(new Vector3(0, MathF.Atan2(3, 4) * MathUtil.Rad2Deg, 0), t.EulerAngles, 1e-2f);

        var before = t.Rotation;
        // Looking at its own position gives no direction, so the rotation must stay exactly as it
        // was.
        t.LookAt(t.Position);
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void MovingAParentMovesTheCachedWorldPositionOfChildren()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(0, 0, 2);
        // This read gives the child a world position to cache before the parent moves. Without it
        // the test could pass even if a stale value were never refreshed.
        _ = child.Position;
        parent.Position = new Vector3(0, 5, 0);
        parent.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        Near(new Vector3(2, 5, 0), child.Position);
    }
}
