using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Platform;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.UI;

namespace Blackout.Game.Tests.Hud;

// The HUD laid out at both window sizes: what it shows stays inside its panels, and the objective
// markers keep off them.
public sealed class HudLayoutTests : HudFixture
{
    public static TheoryData<int, int, string> Counters()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            foreach (var text in new[] { "end-en", "end-ru", "find-en", "find-ru", "count-en", "count-ru" })
                data.Add(w, h, text);
        return data;
    }

    // Every text the generator counter shows stays inside its panel, in both languages the HUD speaks:
    // the end text is the longest.
    [Theory]
    [MemberData(nameof(Counters))]
    public void The_counter_text_stays_inside_its_panel(int width, int height, string text)
    {
        Screen.Current.Width = width;
        Screen.Current.Height = height;
        Step();
        var label = Controller.RepairedGeneratorsCount!;
        label.Text = text switch
        {
            "end-en" => Controller.EndEn,
            "end-ru" => Controller.EndRu,
            "find-en" => Controller.FindGeneratorsEn,
            "find-ru" => Controller.FindGeneratorsRu,
            "count-en" => Controller.GeneratorsLeftEn + " 4/4",
            _ => Controller.GeneratorsLeftRu + " 4/4",
        };
        var panel = label.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var icon = label.Transform.Parent.Find("Icon")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;

        var drawn = TextRecorder.Paint().Texts.Where(t => t.Text == label.Text).Select(t => t.Box).ToList();

        Assert.NotEmpty(drawn);
        // The outline's copies stand a pixel or two off the text, so the panel's edge counts from there.
        Assert.All(drawn, box =>
        {
            Assert.True(box.X >= icon.Right && box.Right <= panel.Right, $"'{label.Text}' drawn over {box.X:0.#}..{box.Right:0.#}, the panel's text room is {icon.Right:0.#}..{panel.Right:0.#}");
            Assert.True(box.Y >= panel.Y && box.Bottom <= panel.Bottom, $"'{label.Text}' drawn over {box.Y:0.#}..{box.Bottom:0.#} in a panel of {panel.Y:0.#}..{panel.Bottom:0.#}");
        });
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

        var shown = EngineObject.FindObjectsByType<Marker>().Select(m => (m.Target!.Transform.Position, Box: Bounds(m))).ToList();
        Assert.Equal(8, shown.Count);
        string[] hud = ["GeneratorCounter", "PlayerList", "SettingsButton", "EmojiFan", "Joystick"];
        var panels = EngineObject.FindObjectsByType<RectTransform>().Where(r => hud.Contains(r.GameObject.Name)).Select(r => (r.GameObject.Name, Box: r.ScreenRect)).ToList();
        Assert.Equal(hud.Length, panels.Count);
        foreach (var (target, box) in shown)
        {
            Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= width && box.Bottom <= height, $"the marker for {target} at {box} leaves the screen");
            foreach (var (name, panel) in panels) Assert.False(Overlap(box, panel), $"the marker for {target} at {box} lies on the {name} at {panel}");
            foreach (var (other, otherBox) in shown)
                if (other != target) Assert.False(Overlap(box, otherBox), $"the markers for {target} and {other} overlap at {box} and {otherBox}");
        }
    }

    // The icon and the distance under it, as drawn.
    private static RectF Bounds(Marker marker)
    {
        var icon = marker.Image!.RectTransform!.ScreenRect;
        var label = marker.DistanceText!.RectTransform!.ScreenRect;
        var x = MathF.Min(icon.X, label.X);
        var y = MathF.Min(icon.Y, label.Y);
        return new RectF(x, y, MathF.Max(icon.Right, label.Right) - x, MathF.Max(icon.Bottom, label.Bottom) - y);
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
