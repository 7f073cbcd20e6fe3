/*
 * Checks a list whose rows are made from a hidden template and stacked by ScrollContent. The
 * constructor builds a 400 x 300 container with an inactive template row in it. The tests hand
 * that row to UiRows.Rebuild, run a frame or paint, and look at the children or their rectangles.
 * The template has to survive each rebuild, since the next one starts from it again.
 */
using System.Numerics;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Engine.Tests.UI;

public sealed class RowsTests : UiFixture
{
    private readonly RectTransform _container;
    private readonly Template _rowTemplate;
    private readonly GameObject _templateRow;

    public RowsTests()
    {
        _container = Ui.Create("rows", Canvas.Transform, Vector2.Zero, new Vector2(0, 100), new Vector2(400, 300));
        _container.GameObject.AddComponent<ScrollContent>(s => { s.Padding = 10; s.Spacing = 5; });
        _rowTemplate = new Template("Row", go =>
        {
            // The width can stay 0 because ScrollContent sets it, to 400 - 2 * 10 = 380; the
            // height of 40 is kept.
            go.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(0, 40));
            go.AddComponent<Image>();
            var label = new GameObject("Name");
            label.Transform.SetParent(go.Transform, false);
            label.AddComponent<RectTransform>(rt => rt.Stretch());
            label.AddComponent<Label>();
        });
        _templateRow = _rowTemplate.Instantiate(_container.Transform);
        _templateRow.SetActive(false);
    }

    /// <summary>
    /// Lists the children in hierarchy order, an inactive one as "template" and the others by their
    /// label text.
    /// </summary>
    private string[] ChildNames() => _container.Transform.Children.Select(c => c.GameObject.ActiveSelf ? c.GameObject.GetComponentInChildren<Label>()!.Text : "template").ToArray();

    [Fact]
    public void RebuildingTwiceInOneFrameLeavesOnlyTheTemplateAndTheLastRows()
    {
        UiRows.Rebuild(_templateRow, ["a", "b", "c"], (row, name) => row.GetComponentInChildren<Label>()!.Text = name);
        Step();
        Assert.Equal(["template", "a", "b", "c"], ChildNames());

        // No frame runs between these two calls, so the second has to get rid of a row that was
        // never stepped.
        UiRows.Rebuild(_templateRow, ["x"], (row, name) => row.GetComponentInChildren<Label>()!.Text = name);
        UiRows.Rebuild(_templateRow, ["y", "z"], (row, name) => row.GetComponentInChildren<Label>()!.Text = name);
        Step();

        Assert.Equal(["template", "y", "z"], ChildNames());
        Assert.True(_templateRow.IsAlive());
        Assert.False(_templateRow.ActiveSelf);

        UiRows.Rebuild(_templateRow, Array.Empty<string>());
        Step();
        Assert.Equal(["template"], ChildNames());
    }

    [Fact]
    public void RowsStackDownTheContainerSkippingTheInactiveTemplateAndThoseBeingDestroyed()
    {
        var old = UiRows.Rebuild(_templateRow, [1, 2]);
        Step();
        // No step follows, so the picture has to be right while the two old rows may still be
        // waiting for their destruction.
        var rows = UiRows.Rebuild(_templateRow, [1, 2, 3]);

        var painter = Paint();

        // One fill per new row only: the destroyed rows are gone from the picture in the same frame.
        Assert.Equal(3, painter.Fills.Count);
        // The first row starts at 100 + 10 = 110, and each next one follows 40 + 5 = 45 further
        // down.
        Assert.Equal(new RectF(10, 110, 380, 40), rows[0].GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(new RectF(10, 155, 380, 40), rows[1].GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(new RectF(10, 200, 380, 40), rows[2].GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(2, old.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // headless: no pointer to route, the rows still stack
    public void RowsStackOnEveryFrameWithOrWithoutAMouse(bool mouse)
    {
        Engine.Input.Input.State.MousePresent = mouse;
        var rows = UiRows.Rebuild(_templateRow, [1, 2]);
        Step();

        Assert.Equal(new RectF(10, 110, 380, 40), rows[0].GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(new RectF(10, 155, 380, 40), rows[1].GetComponent<RectTransform>()!.ScreenRect);
        // The padding counts at both ends: 10 + 40 + 5 + 40 + 10 = 105.
        Assert.Equal(105, _container.GetComponent<ScrollContent>()!.ContentHeight);
    }

    [Fact]
    public void RowsOutsideTheContainerAreClipped()
    {
        // Ten rows need 10 * 40 + 9 * 5 + 2 * 10 = 465, more than the container's 300. Nothing
        // else is drawn on the canvas, so clip and unclip have to be the first and last calls.
        UiRows.Rebuild(_templateRow, Enumerable.Range(0, 10));

        var calls = Paint().Calls;

        Assert.Equal("clip 0,100 400x300", calls[0]);
        Assert.Equal("unclip", calls[^1]);
    }
}
