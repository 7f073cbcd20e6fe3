/*
 * Checks how a camera maps world points to pixels and depth, how the main camera is chosen, and
 * when a renderer counts as visible. The tests build their cameras through MakeCamera and compare
 * results either with numbers worked out by hand or with a second route to the same value, such as
 * the view and projection matrices or a ray sent back through the pixel. Expected pixels assume a
 * screen of 1280 by 720, whose middle is (640, 360).
 */
using System.Numerics;
using Blackout.Engine.Platform;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.Tests.Rendering;

public sealed class CameraTests : EngineFixture
{
    /// <summary>
    /// The main camera tag is the default, so a test that wants a camera passed over by Camera.Main
    /// has to give another tag.
    /// </summary>
    private Camera MakeCamera(Vector3 position, float yaw = 0, float fov = 90, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("cam") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.FromEulerDegrees(0, yaw, 0);
        return go.AddComponent<Camera>(c => c.FieldOfView = fov);
    }

    [Fact]
    public void WorldToScreenMatchesAHandComputedProjection()
    {
        Screen.Current.Width = 1280;
        Screen.Current.Height = 720;
        var cam = MakeCamera(Vector3.Zero);

        // fov 90: tan(45) = 1; aspect 16/9. x: 1 / (2 * 16/9) = 0.28125 -> (1.28125 / 2) * 1280 = 820.
        var p = cam.WorldToScreenPoint(new Vector3(1, 0, 2));
        Assert.Equal(820f, p.X, 3);
        Assert.Equal(360f, p.Y, 3);
        Assert.Equal(2f, p.Z, 5);

        // Up is toward the top of the screen (Y down): 1 / 2 = 0.5 -> (1 - 0.5) / 2 * 720 = 180.
        Assert.Equal(180f, cam.WorldToScreenPoint(new Vector3(0, 1, 2)).Y, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void APointToTheCamerasRightIsOnTheRightHalfOfTheScreen(float yaw)
    {
        var cam = MakeCamera(new Vector3(3, 1, -2), yaw);
        var ahead = cam.Position + cam.Forward * 5;
        // With fov 90 at 16/9, one unit sideways at depth 5 is 1 / (5 * 16/9) = 0.1125 of the half
        // width, or 72 pixels: about 712 here and 568 below, whatever the yaw.
        Assert.True(cam.WorldToScreenPoint(ahead + cam.Transform.Right).X > Screen.Current.Width / 2f);
        Assert.True(cam.WorldToScreenPoint(ahead - cam.Transform.Right).X < Screen.Current.Width / 2f);
    }

    [Fact]
    public void WorldPlusXIsOnTheRightForACameraLookingAlongPlusZ()
    {
        var cam = MakeCamera(Vector3.Zero);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 5)).X > 640);
    }

    [Fact]
    public void PointsBehindHaveNegativeDepthAndMirror()
    {
        var cam = MakeCamera(Vector3.Zero);
        var p = cam.WorldToScreenPoint(new Vector3(1, 0, -5));
        // Dividing by a depth of -5 flips the sign of x, so the point lands near 640 - 72 = 568. X
        // alone can't tell it from a point ahead on the left; the sign of Z does.
        Assert.True(p.Z < 0);
        Assert.True(p.X < 640);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 4f)]
    [InlineData(30f, -2f, 1.5f, 7f)]
    [InlineData(-100f, 0.5f, -1f, 3f)]
    public void TheMatricesTheBackendDrawsWithAgreeWithWorldToScreen(float yaw, float x, float y, float z)
    {
        var cam = MakeCamera(new Vector3(0.5f, 1.7f, -1f), yaw, 62f);
        // The offset is given in camera space and turned into the world, so each case stays in
        // front of the camera at depth z whatever the yaw.
        var world = cam.Position + Vector3.Transform(new Vector3(x, y, z), cam.Transform.Rotation);
        // System.Numerics multiplies row vectors, so the view matrix has to come before the
        // projection.
        var clip = Vector4.Transform(new Vector4(world, 1), cam.ViewMatrix * cam.ProjectionMatrix);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var expected = cam.WorldToScreenPoint(world);
        Assert.Equal(expected.X, (ndc.X + 1) / 2 * 1280, 2);
        Assert.Equal(expected.Y, (1 - ndc.Y) / 2 * 720, 2);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
        // World labels are depth-tested against what these matrices wrote.
        Assert.Equal((clip.Z / clip.W + 1) / 2, cam.DepthBufferValue(world), 5);
    }

    [Fact]
    public void DepthBufferValueRunsFromTheNearPlaneToTheFarOneAndGrowsWithDistance()
    {
        var cam = MakeCamera(new Vector3(2, 1, 3), 40f);
        // The shift to the side makes the straight-line distance longer than the depth; the ends
        // still come out as 0 and 1 because depth is measured along Forward.
        float At(float distance) => cam.DepthBufferValue(cam.Position + cam.Forward * distance + cam.Transform.Right * 0.7f);
        Assert.Equal(0f, At(cam.NearClipPlane), 4);
        Assert.Equal(1f, At(cam.FarClipPlane), 4);
        Assert.True(At(4f) < At(4.2f), "a wall 0.2 m in front of a tag at 4.2 m lies nearer in the depth buffer");
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(100f, 650f)]
    [InlineData(1200f, 20f)]
    public void ScreenPointToRayPassesBackThroughThePixel(float px, float py)
    {
        var cam = MakeCamera(new Vector3(2, 1, 0), 40f, 70f);
        var ray = cam.ScreenPointToRay(new Vector2(px, py));
        // Points ahead on the ray share one pixel, so the distance of 10 is arbitrary.
        var back = cam.WorldToScreenPoint(ray.GetPoint(10));
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
        Assert.InRange(ray.Direction.Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraMarkedMain()
    {
        // Made first, so it would win if the choice went by creation order without looking at the
        // tag.
        MakeCamera(Vector3.Zero, tag: "Untagged");
        var first = MakeCamera(Vector3.One);
        var second = MakeCamera(Vector3.One * 2);
        var marked = MakeCamera(Vector3.One * 3, tag: "Untagged");
        // IsMain qualifies a camera that lacks the tag; it comes last here because it was created
        // last.
        marked.IsMain = true;

        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.GameObject.SetActive(false);
        Assert.Same(marked, Camera.Main);
        marked.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void RendererVisibilityFollowsLayerMaskViewAndEnabled()
    {
        var cam = MakeCamera(Vector3.Zero);
        var body = new GameObject("body") { Layer = 8 };
        body.Transform.Position = new Vector3(0, 0, 5);
        var renderer = body.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(1f));
        Assert.True(renderer.Visible);

        // Clears just bit 8, the body's layer. Each change is undone before the next one, so every
        // check has a single cause.
        cam.CullingMask = ~(1 << 8);
        Assert.False(renderer.Visible);
        cam.CullingMask = ~0;

        body.Transform.Position = new Vector3(0, 0, -5);
        Assert.False(renderer.Visible);
        body.Transform.Position = new Vector3(0, 0, 5);

        renderer.Enabled = false;
        Assert.False(renderer.Visible);
        Assert.DoesNotContain(renderer, RenderWorld.Current.Renderers);
    }
}
