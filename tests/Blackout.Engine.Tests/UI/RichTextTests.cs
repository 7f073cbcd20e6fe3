/*
 * Checks how markup is cut into styled runs, by printing the runs as one line and comparing it
 * with the expected text. A tag that is unknown, closes nothing or names a bad colour stays in the
 * text as written.
 */
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Colour and size are printed only where the run has them. Nested tags add up, so the inner
    /// run of the size 40 case shows both.
    /// </summary>
    private static string Show(string markup) => string.Join(" | ", RichText.Parse(markup).Select(r =>
        $"{r.Text}:{r.Style}" + (r.Color is { } c ? $":{Hex(c)}" : "") + (r.Size is { } s ? $":{s}" : "")));

    /// <summary>
    /// Alpha is printed too, so plain red reads #FF0000FF.
    /// </summary>
    private static string Hex(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"#{r:X2}{g:X2}{b:X2}{a:X2}";
    }

    [Theory]
    [InlineData("plain", "plain:Normal")]
    [InlineData("a <b>bold</b> c", "a :Normal | bold:Bold |  c:Normal")]
    [InlineData("<b><i>both</i></b>", "both:Bold, Italic")]
    [InlineData("<color=#FF000080>half red</color>", "half red:Normal:#FF000080")]
    [InlineData("<color=red>r</color><color=\"#00FF00\">g</color>", "r:Normal:#FF0000FF | g:Normal:#00FF00FF")]
    [InlineData("<size=40>big <color=yellow>gold</color></size>", "big :Normal:40 | gold:Normal:#FFFF00FF:40")]
    [InlineData("<u>under</u>", "<u>under</u>:Normal")]
    [InlineData("x </b> y", "x </b> y:Normal")]
    [InlineData("<color=nope>n</color>", "<color=nope>n</color>:Normal")]
    [InlineData("3 < 4 > 2", "3 < 4 > 2:Normal")]
    [InlineData("<b>Привет</b>, выжившие!", "Привет:Bold | , выжившие!:Normal")]
    public void TagsBecomeStylesAndUnknownOnesStayAsText(string markup, string expected)
        => Assert.Equal(expected, Show(markup));
}
