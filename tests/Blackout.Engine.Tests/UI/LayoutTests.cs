/*
 * Checks where UI rectangles end up on screen and in what order they are painted. The tests build
 * a small tree on the fixture's canvas, change the window size, a transform or a flag, and then
 * compare ScreenRect with numbers worked out by hand, or the calls that reached a painter. Canvas
 * units become pixels through a scale factor based on a 1280 x 720 reference, so a 1920 x 1080
 * window gives 1.5 and 2560 x 1440 gives 2.
 */
using System.Numerics;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Platform;
using Blackout.Engine.Rendering;
using Blackout.Engine.Tweens;
using Blackout.Engine.UI;

namespace Blackout.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    /// <summary>
    /// The rect's own top right corner sits at the offset from the anchor, so at 1920 x 1080 the
    /// left edge is 1920 - 20 * 1.5 - 200 * 1.5 = 1590 and the top is 30 * 1.5 = 45.
    /// </summary>
    [Theory]
    // A 200 x 50 box 20 in from the right and 30 down from the top, on a 1280 x 720 reference canvas.
    [InlineData(1280, 720, 1060, 30, 200, 50)]
    [InlineData(1920, 1080, 1590, 45, 300, 75)]
    public void TopRightAnchorPlacesTheRectAtEitherWindowSize(int width, int height, float x, float y, float w, float h)
    {
        Screen.Current.Width = width;
        Screen.Current.Height = height;
        var rect = Ui.Create("box", Canvas.Transform, new Vector2(1, 0), new Vector2(-20, 30), new Vector2(200, 50));

        Assert.Equal(new RectF(x, y, w, h), rect.ScreenRect);
    }

    /// <summary>
    /// The blend is geometric: 2560 / 1280 = 2 and 720 / 720 = 1 give 2^0.5 * 1^0.5 = 1.4142 at a
    /// match of 0.5, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2560, 720, 2f)]   // width only
    [InlineData(1f, 2560, 720, 1f)]   // height only
    [InlineData(0.5f, 2560, 720, 1.41421354f)]
    public void ScaleFactorBlendsWidthAndHeightByTheMatch(float match, int width, int height, float expected)
    {
        Screen.Current.Width = width;
        Screen.Current.Height = height;
        Canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void StretchedRectFollowsItsParentAndScaleShrinksAboutThePivot()
    {
        var panel = Ui.Create("panel", Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var inner = Ui.CreateStretched("inner", panel.Transform, inset: 10);
        // The 400 x 200 panel is centred, so it starts at (1280 - 400) / 2 = 440 and (720 - 200) /
        // 2 = 260; the inset then takes 10 off each side.
        Assert.Equal(new RectF(450, 270, 380, 180), inner.ScreenRect);

        panel.LocalScale = new Vector2(0.5f, 0.5f);

        // Half scale keeps the centre at 640, 360, and the child's inset shrinks with the panel
        // from 10 to 5 pixels.
        Assert.Equal(new RectF(540, 310, 200, 100), panel.ScreenRect);
        Assert.Equal(new RectF(545, 315, 190, 90), inner.ScreenRect);
    }

    [Fact]
    public void ScreenPositionMovesThePivotToAScreenPoint()
    {
        Screen.Current.Width = 1920;
        Screen.Current.Height = 1080;
        var icon = Ui.Create("icon", Canvas.Transform, new Vector2(1, 1), new Vector2(-50, -50), new Vector2(40, 40));
        icon.Pivot = new Vector2(0.5f, 0.5f);

        icon.ScreenPosition = new Vector2(300, 200);

        // The centre pivot puts the corner of the 60 pixel icon 30 before the point, at 300 - 30
        // and 200 - 30. The position is rounded because going from pixels to canvas units and back
        // can leave a float error.
        var r = icon.ScreenRect;
        Assert.Equal((270f, 170f, 60f, 60f), (MathF.Round(r.X, 3), MathF.Round(r.Y, 3), r.Width, r.Height));
        Assert.Equal(300, icon.ScreenPosition.X, 3);
    }

    // A move tween drives the transform; the layout, its children and the pointer must all see it slide.
    [Fact]
    public void MoveTweenSlidesTheRectWithItsChildrenAndItsClickArea()
    {
        Screen.Current.Width = 1920;
        Screen.Current.Height = 1080;
        var panel = Ui.Create("panel", Canvas.Transform, Vector2.Zero, new Vector2(40, 40), new Vector2(200, 100));
        panel.Pivot = Vector2.Zero;
        var (button, clicks) = MakeButton("inner", 10, 10, 50, 20, panel.Transform);
        panel.Transform.TweenLocalMove(new Vector3(240, 140, 0), 1f).SetEase(Ease.Linear);

        Step(2, 0.25f);

        // Half of the second has passed, so the linear move is halfway between (40, 40) and (240,
        // 140). The button then lies at (140 + 10) * 1.5 = 225 and (90 + 10) * 1.5 = 150.
        Assert.Equal(new Vector2(140, 90), panel.AnchoredPosition);
        Assert.Equal(new RectF(210, 135, 300, 150), panel.ScreenRect);
        Assert.Equal(new RectF(225, 150, 75, 30), button.GetComponent<RectTransform>()!.ScreenRect);

        // The tween ends here, before the click's own two frames, so the button stays put between
        // press and release.
        Step(2, 0.25f);
        ClickAt(375, 240); // where the button ends, (240 + 10) * 1.5 + half its width and height
        Assert.Equal(new Vector2(240, 140), panel.AnchoredPosition);
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// The recorded text holds no colour, so the x offset of 20 tells the two images apart. The
    /// child is active itself and vanishes only through its inactive parent.
    /// </summary>
    [Fact]
    public void SiblingsPaintInOrderAndInactiveOnesNotAtAll()
    {
        var back = Ui.Create("back", Canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        back.AddImage(Color.Red);
        var front = Ui.Create("front", Canvas.Transform, Vector2.Zero, new Vector2(20, 0), new Vector2(10, 10));
        front.AddImage(Color.Green);
        var hiddenParent = Ui.Create("hidden", Canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        Ui.Create("child", hiddenParent.Transform, Vector2.Zero, Vector2.Zero, new Vector2(5, 5)).AddImage(Color.White);
        hiddenParent.GameObject.SetActive(false);

        Assert.Equal(["fill 0,0 10x10", "fill 20,0 10x10"], Paint().Calls);

        back.Transform.SetAsLastSibling();

        Assert.Equal(["fill 20,0 10x10", "fill 0,0 10x10"], Paint().Calls);
    }

    /// <summary>
    /// The fixture's own canvas is empty and adds no calls; the sizes 1 and 2 show which canvas was
    /// painted.
    /// </summary>
    [Fact]
    public void HigherSortOrderCanvasPaintsOnTopWhateverItsCreationOrder()
    {
        var top = Ui.CreateCanvas("top", sortOrder: 5);
        Ui.Create("a", top.Transform, Vector2.Zero, Vector2.Zero, new Vector2(1, 1)).AddImage(Color.Red);
        var below = Ui.CreateCanvas("below", sortOrder: -1);
        Ui.Create("b", below.Transform, Vector2.Zero, Vector2.Zero, new Vector2(2, 2)).AddImage(Color.Red);

        Assert.Equal(["fill 0,0 2x2", "fill 0,0 1x1"], Paint().Calls);
    }

    [Fact]
    public void OutlineIsSwitchedWithItsEnabledFlagAndFillReachesThePainter()
    {
        var rect = Ui.Create("ring", Canvas.Transform, Vector2.Zero, new Vector2(10, 10), new Vector2(100, 100));
        var image = rect.AddImage(Color.White, Sprites.Circle(16));
        image.FillMethod = ImageFillMethod.Radial360;
        image.FillAmount = 0.25f;
        var outline = rect.GameObject.AddComponent<Outline>(o => o.Thickness = 3);

        // The outline comes after the sprite and lies outside the rect: 10 - 3 = 7 and 100 + 2 * 3
        // = 106.
        Assert.Equal(["sprite circle Radial360 0.25", "outline 7,7 106x106 t3"], Paint().Calls);

        outline.Enabled = false;

        Assert.Equal(["sprite circle Radial360 0.25"], Paint().Calls);
    }

    [Fact]
    public void ASlicedImageKeepsItsCornersAndStretchesItsMiddle()
    {
        Screen.Current.Width = 2560;
        Screen.Current.Height = 1440;
        var rect = Ui.Create("panel", Canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(300, 100));
        rect.AddImage(Color.White, Sprites.RoundedRect(32, 32, 8), sliceBorder: 8);
        var painter = new SlicePainter();

        UiSystem.Current.Paint(painter, new Vector2(2560, 1440));

        // At scale 2 the panel is 600 x 200 pixels and the border of 8 becomes 16, while the
        // source cuts stay in the sprite's own 32 x 32 size. Pieces 0, 4 and 8 are the top left
        // corner, the middle and the bottom right corner; the middle measures 600 - 2 * 16 = 568
        // by 200 - 2 * 16 = 168.
        Assert.Equal(9, painter.Pieces.Count);
        Assert.Equal((new RectF(0, 0, 8, 8), new RectF(0, 0, 16, 16)), painter.Pieces[0]);
        Assert.Equal((new RectF(8, 8, 16, 16), new RectF(16, 16, 568, 168)), painter.Pieces[4]);
        Assert.Equal((new RectF(24, 24, 8, 8), new RectF(584, 184, 16, 16)), painter.Pieces[8]);
    }

    /// <summary>
    /// Keeps the source region and target of each sprite, which RecordingPainter leaves out of its
    /// text. The other calls do nothing, as the test looks at the slices alone.
    /// </summary>
    private sealed class SlicePainter : IPainter2D
    {
        public List<(RectF Source, RectF Target)> Pieces { get; } = [];

        public void DrawSprite(Sprite sprite, RectF rect, Color tint, ImageFill fill) => Pieces.Add((sprite.Region, rect));
        public void FillRect(RectF rect, Color color) { }
        public void DrawRectOutline(RectF rect, Color color, float thickness) { }
        public void DrawText(string text, Vector2 position, float fontSize, Color color, FontStyle style) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void DrawModelPreview(GameObject model, RectF rect, float yawDegrees) { }
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void SetWorldDepth(float? depth) { }
    }
}
