/*
 * Checks that a Joystick turns a mouse drag or held keys into a direction no longer than 1. The
 * constructor puts a round-number base and a handle on the canvas; the tests then press, move and
 * release the mouse or script keys and read Direction after each frame. A drag comes before the
 * keys, and a focused text field silences the keys.
 */
using System.Numerics;
using Blackout.Engine.Input;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Engine.Tests.UI;

public sealed class JoystickTests : UiFixture
{
    private readonly Joystick _stick;
    private readonly RectTransform _handle;

    public JoystickTests()
    {
        // A 200 x 200 base centred at (200, 500): radius 100.
        var rect = Ui.Create("stick", Canvas.Transform, Vector2.Zero, new Vector2(200, 500), new Vector2(200, 200));
        // With the pivot in the middle, the position given above is the centre that offsets are
        // measured from.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AddImage(Color.White.WithAlpha(0.2f));
        _handle = Ui.Create("handle", rect.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        _handle.AddImage(Color.White);
        _stick = rect.GameObject.AddComponent<Joystick>(j => j.Handle = _handle);
    }

    /// <summary>
    /// The direction is the offset from the centre divided by 100, with Y turned over. (500, 100)
    /// is 300 right and 400 up, a length of 500, so it becomes (0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(250, 500, 0.5f, 0f)]        // half way right
    [InlineData(200, 450, 0f, 0.5f)]        // up on the screen is +Y
    [InlineData(600, 500, 1f, 0f)]          // far right: clamped
    [InlineData(500, 100, 0.6f, 0.8f)]      // far up and right: clamped along the line
    public void DraggingTheHandleGivesADirectionOfLengthAtMostOne(float x, float y, float dx, float dy)
    {
        Press(200, 500);
        MoveMouse(x, y);

        Assert.Equal(dx, _stick.Direction.X, 4);
        Assert.Equal(dy, _stick.Direction.Y, 4);
        Assert.True(_stick.Direction.Length() <= 1.0001f);
        // The handle is placed in screen terms, where Y grows downwards, hence the minus sign. It
        // stops at the rim even when the mouse is further out.
        Assert.Equal(new Vector2(dx, -dy) * 100, _handle.AnchoredPosition);

        Release(x, y);
        Assert.Equal(Vector2.Zero, _stick.Direction);
    }

    /// <summary>
    /// W and D add up to (1, 1), which is shortened to 0.7071 each. S and the down arrow count once
    /// together; counted twice they would tilt the diagonal. A and D cancel out.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { KeyCode.S, KeyCode.DownArrow, KeyCode.A }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    public void KeysSetTheDirectionClampedToLengthOne(KeyCode[] keys, float dx, float dy)
    {
        Frame(s => { foreach (var k in keys) s.PressKey(k); });

        Assert.Equal(dx, _stick.Direction.X, 5);
        Assert.Equal(dy, _stick.Direction.Y, 5);

        Frame(s => { foreach (var k in keys) s.ReleaseKey(k); });
        Assert.Equal(Vector2.Zero, _stick.Direction);
    }

    [Fact]
    public void ADragOverridesTheKeysAndTypingSilencesThem()
    {
        Frame(s => s.PressKey(KeyCode.W));
        Press(200, 500);
        MoveMouse(300, 500);
        Assert.Equal(new Vector2(1, 0), _stick.Direction);

        // W has been held all along, so letting go of the mouse brings its direction back.
        Release(300, 500);
        Assert.Equal(new Vector2(0, 1), _stick.Direction);

        var field = Ui.Create("field", Canvas.Transform, Vector2.Zero, new Vector2(600, 0), new Vector2(200, 40)).GameObject.AddComponent<InputField>();
        // W is still down here; only the focus on the field makes the stick read zero.
        field.Select();
        Frame();
        Assert.Equal(Vector2.Zero, _stick.Direction);
    }
}
