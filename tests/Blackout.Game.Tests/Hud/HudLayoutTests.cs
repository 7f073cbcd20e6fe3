using Blackout.Engine.Platform;
using Blackout.Engine.UI;

namespace Blackout.Game.Tests.Hud;

// Every text the generator counter shows stays inside its panel, in both languages the HUD speaks and
// at both window sizes: the end text is the longest.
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
}
