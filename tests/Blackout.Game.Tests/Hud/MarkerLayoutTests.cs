using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Platform;
using Blackout.Engine.Rendering;
using Blackout.Game.UI;

namespace Blackout.Game.Tests.Hud;

public sealed class MarkerLayoutTests : HudFixture
{
    private static readonly RectF Area = new(0, 0, 1280, 720);
    private static readonly RectF TopBar = new(320, 10, 640, 60);

    // A 40 x 60 marker box against a top bar: clear, it stays; over the bar it takes the shorter way
    // out (down below it, or sideways past its end); past the screen's edge it comes back inside; with
    // the way down blocked too it goes sideways; with no room anywhere it stays where it was put.
    [Theory]
    [InlineData(100f, 300f, 100f, 300f, false)]
    [InlineData(600f, 20f, 600f, 70f, false)]
    [InlineData(935f, 20f, 960f, 20f, false)]
    [InlineData(1260f, -30f, 1240f, 0f, false)]
    [InlineData(600f, 20f, 260f, 20f, true)]
    public void A_box_moves_the_shortest_way_off_what_is_taken(float x, float y, float toX, float toY, bool wall)
    {
        List<RectF> taken = [TopBar];
        if (wall) taken.Add(new RectF(300, 70, 700, 650));

        var clear = MarkerLayout.KeepClear(new RectF(x, y, 40, 60), taken, Area);

        Assert.Equal(new RectF(toX, toY, 40, 60), clear);
    }

    [Fact]
    public void A_box_with_nowhere_free_stays()
    {
        var clear = MarkerLayout.KeepClear(new RectF(600, 300, 40, 60), [new RectF(0, 0, 1280, 720)], Area);
        Assert.Equal(new RectF(600, 300, 40, 60), clear);
    }

    // The match's markers over the match's HUD: targets that would put a marker under the counter, the
    // player list, the menu button, the emoji fan and the joystick, and two behind the camera whose
    // markers would share the left edge. Every shown marker (icon and distance) ends on the screen, off
    // every panel and off every other marker.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Markers_keep_clear_of_the_hud_and_of_each_other(int width, int height)
    {
        Screen.Current.Width = width;
        Screen.Current.Height = height;
        new GameObject("MainCamera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var markers = EngineObject.FindFirstObjectByType<PlayerUIMarkers>()!;
        foreach (var at in (Vector3[])[new(0, 60, 10), new(-40, 40, 10), new(40, 40, 10), new(40, 0, 10), new(2, -1, -6), new(-30, -25, 10), new(-2, 0, -6), new(-2.2f, 0, -6.5f)])
        {
            var target = new GameObject("Target").AddComponent<MarkerTarget>();
            target.Transform.Position = at;
            markers.MarkerTargets.Add(target);
        }
        Step(5);

        var shown = EngineObject.FindObjectsByType<Marker>().Select(m => (m.Target!.Transform.Position, Box: m.ScreenBounds!.Value)).ToList();
        Assert.Equal(8, shown.Count);
        var panels = markers.KeepClearOf.Where(p => p.GameObject.ActiveInHierarchy).Select(p => (p.GameObject.Name, Box: p.ScreenRect)).Where(p => p.Box.Width > 0).ToList();
        Assert.Contains(panels, p => p.Name == "Joystick");
        foreach (var (target, box) in shown)
        {
            Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= width && box.Bottom <= height, $"the marker for {target} at {box} leaves the screen");
            foreach (var (name, panel) in panels) Assert.False(Overlap(box, panel), $"the marker for {target} at {box} lies on the {name} at {panel}");
            foreach (var (other, otherBox) in shown)
                if (other != target) Assert.False(Overlap(box, otherBox), $"the markers for {target} and {other} overlap at {box} and {otherBox}");
        }
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
