using Blackout.Engine.Mathematics;
using Blackout.Game.UI;

namespace Blackout.Game.Tests.Hud;

public sealed class MarkerLayoutTests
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
}
