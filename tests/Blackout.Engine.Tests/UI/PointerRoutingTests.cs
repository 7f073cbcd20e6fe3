/*
 * Checks which widget receives a pointer event and how it responds. The tests place buttons or
 * Recorder areas on the canvas, play input through the fixture, one frame for each move, press or
 * release, and then read click counts, tints or the recorded event names. What lies on top is hit
 * first, a press ties the later up and drag events to the widget that took it, and an event the
 * hit object doesn't handle climbs to a parent that does.
 */
using System.Numerics;
using Blackout.Engine.Input;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Engine.Tests.UI;

public sealed class PointerRoutingTests : UiFixture
{
    /// <summary>
    /// Logs pointer events under short names, with the horizontal drag delta rounded to a whole
    /// number. Add writes both lists together, so equal indexes belong to the same event until a
    /// test clears one list.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];
        public List<int> PointerIds { get; } = [];

        public void OnPointerDown(PointerEventData e) => Add("down", e);
        public void OnPointerUp(PointerEventData e) => Add("up", e);
        public void OnPointerClick(PointerEventData e) => Add("click", e);
        public void OnPointerEnter(PointerEventData e) => Add("enter", e);
        public void OnPointerExit(PointerEventData e) => Add("exit", e);
        public void OnBeginDrag(PointerEventData e) => Add("begin", e);
        public void OnDrag(PointerEventData e) => Add($"drag {e.Delta.X:0}", e);
        public void OnEndDrag(PointerEventData e) => Add("end", e);

        private void Add(string name, PointerEventData e)
        {
            Events.Add(name);
            PointerIds.Add(e.PointerId);
        }
    }

    /// <summary>
    /// The clear image shows nothing but gives the pointer something to hit. Without a parent the
    /// area goes on the fixture's canvas.
    /// </summary>
    private Recorder MakeArea(string name, float x, float y, float w = 100, float h = 100, Transform? parent = null)
    {
        var rect = Ui.Create(name, parent ?? Canvas.Transform, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        rect.AddImage(Color.Clear);
        return rect.GameObject.AddComponent<Recorder>();
    }

    [Fact]
    public void ClickGoesToTheLastSiblingWhereButtonsOverlap()
    {
        // Both buttons are 200 x 60, so they share x 150 to 300 and y 120 to 160, which holds the
        // point (200, 140).
        var (under, underClicks) = MakeButton("under", 100, 100);
        var (_, overClicks) = MakeButton("over", 150, 120);

        ClickAt(200, 140);
        Assert.Equal((0, 1), (underClicks(), overClicks()));

        under.Transform.SetAsLastSibling();
        ClickAt(200, 140);
        Assert.Equal((1, 1), (underClicks(), overClicks()));

        ClickAt(120, 110);   // only the first button is here
        Assert.Equal((2, 1), (underClicks(), overClicks()));
    }

    /// <summary>
    /// The cover is created after the button and so lies on top of it. Being half transparent
    /// doesn't let the pointer through; RaycastTarget alone makes the difference between the two
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void AnImageOnTopBlocksTheButtonUnderItOnlyWhenItIsARaycastTarget(bool raycastTarget, int expectedClicks)
    {
        var (_, clicks) = MakeButton("button", 100, 100);
        var cover = Ui.Create("cover", Canvas.Transform, Vector2.Zero, new Vector2(0, 0), new Vector2(400, 400)).AddImage(Color.Black.WithAlpha(0.5f));
        cover.RaycastTarget = raycastTarget;

        ClickAt(150, 120);

        Assert.Equal(expectedClicks, clicks());
    }

    [Fact]
    public void ACanvasOfHigherSortOrderTakesThePointerFirst()
    {
        var (_, clicks) = MakeButton("button", 100, 100);
        var overlay = Ui.CreateCanvas("modal", sortOrder: 10);
        // As first sibling the overlay would come under the other canvas by hierarchy order, so it
        // can win the pointer only by its sort order.
        overlay.Transform.SetAsFirstSibling();
        var blocker = MakeArea("blocker", 0, 0, 1280, 720, overlay.Transform);

        ClickAt(150, 120);

        Assert.Equal(0, clicks());
        Assert.Equal(["enter", "down", "up", "click"], blocker.Events);
    }

    [Fact]
    public void ClickNeedsDownAndUpOnTheSameWidgetAndUpGoesWhereDownWent()
    {
        var a = MakeArea("a", 0, 0);
        var b = MakeArea("b", 200, 0);

        Press(50, 50);
        Release(250, 50);

        // The pointer is over b at the release, yet the up event goes to a, which took the press,
        // and neither gets a click.
        Assert.DoesNotContain("click", a.Events);
        Assert.DoesNotContain("click", b.Events);
        Assert.Contains("up", a.Events);
        Assert.DoesNotContain("up", b.Events);

        a.Events.Clear();
        Press(10, 10);
        Release(90, 90);
        // The filter drops enter, exit and drag events. Press and release are 80 pixels apart on
        // both axes and still make a click, because they hit the same widget.
        Assert.Equal(["down", "up", "click"], a.Events.Where(e => e is "down" or "up" or "click"));
    }

    public enum Disabling { NotInteractable, ComponentDisabled, ObjectInactive }

    [Theory]
    [InlineData(Disabling.NotInteractable)]
    [InlineData(Disabling.ComponentDisabled)]
    [InlineData(Disabling.ObjectInactive)]
    public void ADisabledButtonDoesNotClick(Disabling how)
    {
        var (button, clicks) = MakeButton("button", 100, 100);
        switch (how)
        {
            case Disabling.NotInteractable: button.Interactable = false; break;
            case Disabling.ComponentDisabled: button.Enabled = false; break;
            case Disabling.ObjectInactive: button.GameObject.SetActive(false); break;
        }

        // Both ways to a click are tried, the pointer and the direct call, since each of them has
        // to respect the disabled state.
        ClickAt(150, 120);
        button.Click();

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void EventsBubbleFromTheHitChildToTheNearestHandler()
    {
        var (button, clicks) = MakeButton("button", 100, 100);
        var caption = button.GetComponentInChildren<Label>()!;
        // As a raycast target the caption is hit before the button's image, so the click has to
        // climb from the label to its parent.
        caption.RaycastTarget = true;

        ClickAt(150, 120);

        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// State colours are written to Tint and the button's own colour to Color, so green is still
    /// there after the image has gone through all four states.
    /// </summary>
    [Fact]
    public void ButtonTintsFollowHoverPressAndInteractableWithoutTouchingItsColour()
    {
        var (button, _) = MakeButton("button", 100, 100);
        button.Color = Color.Green;
        var image = button.Image!;
        var colors = button.Colors;

        MoveMouse(150, 120);
        Assert.Equal(colors.Highlighted, image.Tint);
        Press(150, 120);
        Assert.Equal(colors.Pressed, image.Tint);
        Release(150, 120);
        MoveMouse(600, 600);
        Assert.Equal(colors.Normal, image.Tint);
        button.Interactable = false;
        Assert.Equal(colors.Disabled, image.Tint);
        Assert.Equal(Color.Green, image.Color);
    }

    [Fact]
    public void TargetGraphicIsTintedInsteadOfTheOwnImage()
    {
        var (button, _) = MakeButton("button", 100, 100);
        var caption = button.GetComponentInChildren<Label>()!;
        button.TargetGraphic = caption;

        button.Interactable = false;

        Assert.Equal(button.Colors.Disabled, caption.Tint);
        Assert.Equal(Color.White, button.Image!.Tint);
    }

    [Fact]
    public void DragGoesToThePressedWidgetEvenAfterThePointerLeavesIt()
    {
        var source = MakeArea("source", 0, 0);
        var other = MakeArea("other", 300, 0);

        Press(50, 50);
        MoveMouse(53, 50);     // under the threshold
        MoveMouse(120, 50);
        MoveMouse(350, 50);
        Release(350, 50);

        // The first 3 pixels start no drag and are not made up for later: the first delta is 120 -
        // 53 = 67, the next 350 - 120 = 230. Exit precedes begin because the move that passes the
        // threshold also leaves the area. The release lies outside the source, so no click
        // follows.
        Assert.Equal(["enter", "down", "exit", "begin", "drag 67", "drag 230", "up", "end"], source.Events);
        Assert.Equal(["enter"], other.Events);
    }

    [Fact]
    public void MouseButtonsAndTouchesCarryTheirPointerIds()
    {
        var area = MakeArea("area", 0, 0);

        Frame(s => { s.MoveMouse(new Vector2(10, 10)); s.PressMouse(1); });
        Frame(s => s.ReleaseMouse(1));
        // Taking the mouse off the area first leaves the touch as the only pointer there, and lets
        // the last check find the mouse over nothing.
        MoveMouse(900, 600);
        Frame(s => s.SetTouches([new Touch(3, new Vector2(20, 20), Vector2.Zero)]));
        // An empty list ends the touch, which brings its up and click.
        Frame(s => s.SetTouches([]));

        var ids = area.Events.Zip(area.PointerIds).Where(p => p.First is "down" or "up" or "click").Select(p => $"{p.First}{p.Second}");
        // The right button clicks too; buttons themselves only answer the primary pointers.
        Assert.Equal(["down-2", "up-2", "click-2", "down3", "up3", "click3"], ids);
        Assert.False(UiSystem.Current.IsPointerOverUi());
    }

    [Fact]
    public void DragOnAListRowScrollsTheListAndCancelsTheRowsClick()
    {
        var list = Ui.Create("list", Canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(300, 200));
        list.AddImage(Color.Clear);
        var scroll = list.GameObject.AddComponent<ScrollContent>(s => { s.Padding = 0; s.Spacing = 0; });
        var clicks = 0;
        for (var i = 0; i < 5; i++)
        {
            var (row, _) = MakeButton($"row{i}", 0, 0, 300, 100, list.Transform);
            row.OnClick.AddListener(() => clicks++);
        }
        // The rows are all created at 0, 0. This frame lets ScrollContent stack them, after which
        // y 150 lies in the second row.
        Step();

        Press(150, 150);
        MoveMouse(150, 100);
        Release(150, 100);

        // The rows moved up by 50 along with the pointer, so the release was still over the
        // pressed row. The click is missing because of the drag, not because the pointer left the
        // row.
        Assert.Equal(0, clicks);
        Assert.Equal(50, scroll.ScrollOffset);

        Frame(s => { s.MoveMouse(new Vector2(150, 100)); s.ScrollDelta = -10; });
        Frame();
        Assert.Equal(300, scroll.ScrollOffset);   // clamped: 500 of rows in a 200 high view
    }
}
