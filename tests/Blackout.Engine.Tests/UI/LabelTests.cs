/*
 * Checks what a Label draws: wrapping, shrinking, alignment, styled runs and outline, and also the
 * drawing of a model preview. Each test builds its objects on the canvas, calls Paint, and reads
 * the recorded texts or calls. Expected numbers come from the headless measurer, where a letter is
 * 0.55 of the size wide, and from a line height of 1.2 times the size. At 1920 x 1080 the canvas
 * scales by 1.5 compared with 1280 x 720.
 */
using System.Numerics;
using Blackout.Engine.Platform;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Engine.Tests.UI;

public sealed class LabelTests : UiFixture
{
    [Fact]
    public void LongTextWrapsAtSpacesToTheWidth()
    {
        // 20 px letters are 11 px wide headless: "aaaa bbbb" is 99 px, so a 100 px box fits two words a line.
        var label = Ui.Create("label", Canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 200)).AddLabel("aaaa bbbb cccc", 20, TextAlignment.TopLeft);

        var texts = Paint().Texts;

        // The space at the break belongs to neither line.
        Assert.Equal(["aaaa bbbb", "cccc"], texts.Select(t => t.Text));
        Assert.Equal(0, texts[0].Position.X);
        // At 20 px one line is 24 px high.
        Assert.Equal(24, texts[1].Position.Y - texts[0].Position.Y, 3);

        label.Wrap = false;
        Assert.Equal(["aaaa bbbb cccc"], Paint().Texts.Select(t => t.Text));
    }

    // Headless letters are 0.55 of the size wide: 10 letters at 20 px are 110 px. Centred text that
    // shrinks stays centred; one that fits keeps its size, and a wrapping label is left alone.
    [Theory]
    [InlineData(1280, 720, 100f, false, 20f * 100 / 110)]
    [InlineData(1920, 1080, 100f, false, 30f * 100 / 110)]
    [InlineData(1280, 720, 200f, false, 20f)]
    [InlineData(1280, 720, 100f, true, 20f)]
    public void ShrinkToFitNarrowsAnUnwrappedLineToItsBox(int width, int height, float box, bool wrap, float size)
    {
        Screen.Current.Width = width;
        Screen.Current.Height = height;
        var rect = Ui.Create("label", Canvas.Transform, Vector2.Zero, new Vector2(10, 10), new Vector2(box, 40));
        var label = rect.AddLabel("abcdefghij", 20, TextAlignment.Center);
        label.Wrap = wrap;
        label.ShrinkToFit = true;

        var text = Paint().Texts.Single();

        Assert.Equal(size, text.Size, 3);
        // The wrapping label keeps 20 px and its single word is 110 px wide in a 100 px box, so
        // the bounds below would not hold for it.
        if (wrap) return;
        var drawn = new ApproximateTextMeasurer().Measure(text.Text, text.Size, text.Style).X;
        var r = rect.ScreenRect;
        Assert.InRange(text.Position.X, r.X - 0.01f, r.Right - drawn + 0.01f);
        // Checks the centre with the shrunken width; placing the line by its width before
        // shrinking would shift it to the left.
        Assert.Equal(r.X + r.Width / 2, text.Position.X + drawn / 2, 2);
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0, 0)]
    [InlineData(TextAlignment.Center, 0.5f, 0.5f)]
    [InlineData(TextAlignment.BottomRight, 1, 1)]
    public void AlignmentPlacesTheLineInTheBox(TextAlignment alignment, float h, float v)
    {
        Ui.Create("label", Canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(300, 100)).AddLabel("abcd", 20, alignment);

        var text = Paint().Texts.Single();

        // Four letters are 44 px wide and the line is 24 px high, so the free space is 256 by 76.
        // Centred, that gives x = 128 and y = 38 + 3.2 = 41.2.
        Assert.Equal((300 - 44) * h, text.Position.X, 3);
        Assert.Equal((100 - 24) * v + 3.2f, text.Position.Y, 3);
    }

    [Fact]
    public void RichRunsAreDrawnWithTheirStyleColourAndScaledSize()
    {
        Screen.Current.Width = 1920;
        Screen.Current.Height = 1080;
        var label = Ui.CreateStretched("label", Canvas.Transform).AddLabel("<b>Привет</b>, <color=#FF0000>выжившие</color>!", 20, TextAlignment.TopLeft, Color.White.WithAlpha(0.5f));

        var texts = Paint().Texts;

        // A new run starts wherever the style or colour changes, so the plain ", " and "!" are
        // drawn on their own.
        Assert.Equal(["Привет", ", ", "выжившие", "!"], texts.Select(t => t.Text));
        Assert.Equal(FontStyle.Bold, texts[0].Style);
        // The tag sets red, but the label's own alpha of 0.5 still applies.
        Assert.Equal(new Color(1, 0, 0, 0.5f), texts[2].Color);
        Assert.All(texts, t => Assert.Equal(30, t.Size));
        Assert.Equal("Привет, выжившие!", label.PlainText);
    }

    [Fact]
    public void OutlineDrawsOffsetCopiesUnderTheText()
    {
        var rect = Ui.CreateStretched("label", Canvas.Transform);
        rect.AddLabel("hi", 20, TextAlignment.TopLeft);
        rect.GameObject.AddComponent<Outline>(o => o.Thickness = 1);

        // Four offset copies and the text itself make five calls. They are recorded alike, so this
        // checks their number and not their order.
        Assert.Equal(["text hi", "text hi", "text hi", "text hi", "text hi"], Paint().Calls);
    }

    [Fact]
    public void AModelPreviewDrawsItsModelInItsRect()
    {
        var card = Ui.Create("card", Canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(200, 300));
        var preview = card.GameObject.AddComponent<ModelPreview>();
        // The template's builder does nothing; the painter records only the template's name.
        preview.Show(new Template("Skin", _ => { }));

        Step(30);

        Assert.Equal(["model Skin"], Paint().Calls);
        // The preview turns as frames pass, and the 30 frames above bring it to 15.
        Assert.Equal(15, preview.Yaw, 2);
    }
}
