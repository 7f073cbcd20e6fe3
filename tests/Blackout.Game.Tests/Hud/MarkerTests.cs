using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.UI;

namespace Blackout.Game.Tests.Hud;

public sealed class MarkerTests : HudFixture
{
    private static readonly Vector2 Icon = new(40, 20);
    private static readonly Vector2 Screen = new(1280, 720);

    [Theory]
    [InlineData(2.5f, "2m")]
    [InlineData(3.5f, "4m")]
    [InlineData(3.4f, "3m")]
    [InlineData(0.5f, "0m")]
    [InlineData(11.51f, "12m")]
    public void Distances_round_half_to_even(float metres, string text) => Assert.Equal(text, Marker.FormatDistance(metres));

    // Screen y grows downwards: a point above the view (negative y) sits at the top margin, one
    // below it at the bottom margin. A point behind the camera goes to the side edge opposite its
    // mirrored x; the halfway test uses the integer half of the width.
    [Theory]
    [InlineData(600f, 300f, false, 600f, 300f)]
    [InlineData(-50f, 300f, false, 20f, 300f)]
    [InlineData(1400f, 300f, false, 1260f, 300f)]
    [InlineData(600f, -900f, false, 600f, 10f)]
    [InlineData(600f, 5000f, false, 600f, 710f)]
    [InlineData(300f, 300f, true, 1260f, 300f)]
    [InlineData(900f, 300f, true, 20f, 300f)]
    [InlineData(639.5f, 300f, true, 1260f, 300f)]
    [InlineData(640f, 300f, true, 20f, 300f)]
    [InlineData(-3000f, -3000f, false, 20f, 10f)]
    public void Icons_are_held_inside_the_screen(float px, float py, bool behind, float x, float y)
        => Assert.Equal(new Vector2(x, y), Marker.Place(new Vector3(px, py, behind ? -1 : 1), behind, Icon, Screen));

    // A marker on the physics step: the icon lands on the target's screen point and the distance
    // is from the camera, without the offset. A target behind the camera and to its left projects
    // mirrored into the right half, so it is pinned to the left edge: the side the player should turn to.
    [Fact]
    public void A_marker_follows_its_target_on_the_physics_step()
    {
        var camera = new GameObject("MainCamera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var target = new GameObject("Target").AddComponent<MarkerTarget>();
        target.Transform.Position = new Vector3(0, 0, 7.5f);
        var canvas = Ui.CreateCanvas("Markers");
        var rect = Ui.Create("Marker", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(40, 40));
        var image = rect.AddImage(Color.White);
        var label = Ui.Create("Distance", rect.Transform, Vector2.Zero, Vector2.Zero, new Vector2(60, 20)).AddLabel("");
        var marker = rect.GameObject.AddComponent<Marker>(m => { m.Image = image; m.DistanceText = label; m.Offset = new Vector3(0, 1, 0); });
        marker.SetTarget(target);
        Assert.Same(marker, target.Marker);

        Step(3);
        var expected = camera.WorldToScreenPoint(new Vector3(0, 1, 7.5f));
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), rect.ScreenPosition) < 0.01f, $"icon at {rect.ScreenPosition}");
        Assert.Equal("8m", label.Text);

        target.Transform.Position = new Vector3(-2, 0, -6);
        Step(3);
        Assert.Equal(20f, rect.ScreenPosition.X, 0.01f);

        marker.DisableMarker();
        Assert.Null(marker.Target);
        Assert.False(marker.GameObject.ActiveSelf);
    }
}
