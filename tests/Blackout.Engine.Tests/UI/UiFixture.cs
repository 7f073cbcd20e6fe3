/*
 * Gives UI tests a screen, a canvas, simulated input and a recorded picture. A test creates
 * widgets on Canvas, plays frames with the mouse helpers and then checks the widgets or the result
 * of Paint. The mouse helpers go through Frame, which opens the input frame, writes to it and only
 * then steps the engine, so the step sees the new input.
 */
using System.Numerics;
using Blackout.Engine.Input;
using Blackout.Engine.Platform;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Engine.Tests.UI;

/// <summary>A 1280 x 720 screen with one canvas; frames are written to the input state as the backend would.</summary>
public abstract class UiFixture : EngineFixture
{
    protected UiFixture()
    {
        Screen.Current.Width = 1280;
        Screen.Current.Height = 720;
        Canvas = Ui.CreateCanvas();
    }

    protected Canvas Canvas { get; }

    protected static InputState In => Engine.Input.Input.State;

    /// <summary>Runs one frame after writing its input.</summary>
    protected void Frame(Action<InputState>? write = null)
    {
        In.BeginFrame();
        write?.Invoke(In);
        Step();
    }

    protected void MoveMouse(float x, float y) => Frame(s => s.MoveMouse(new Vector2(x, y)));

    protected void Press(float x, float y) => Frame(s => { s.MoveMouse(new Vector2(x, y)); s.PressMouse(0); });

    protected void Release(float x, float y) => Frame(s => { s.MoveMouse(new Vector2(x, y)); s.ReleaseMouse(0); });

    /// <summary>
    /// Takes two frames, so the engine sees the button held before it is let go.
    /// </summary>
    protected void ClickAt(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    /// <summary>A button at the canvas's top-left corner, counting its clicks.</summary>
    protected (Button Button, Func<int> Clicks) MakeButton(string name, float x, float y, float w = 200, float h = 60, Transform? parent = null)
    {
        var button = Ui.CreateButton(name, parent ?? Canvas.Transform, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), name, Color.Gray);
        // The returned function reads this live counter, so a test can call it again after further
        // clicks.
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    /// <summary>
    /// Paints without stepping, so a test can see changes made since the last frame.
    /// </summary>
    protected RecordingPainter Paint()
    {
        var painter = new RecordingPainter();
        UiSystem.Current.Paint(painter, new Vector2(Screen.Current.Width, Screen.Current.Height));
        return painter;
    }
}
