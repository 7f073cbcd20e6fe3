using Blackout.Engine;
using Blackout.Engine.Input;
using Blackout.Engine.UI;

namespace Blackout.Game.Tests.Support;

/// <summary>
/// Plays the user on the current engine, as the backend would write each frame's input: a click is a
/// mouse press and release over the middle of a widget, through the UI's own pointer routing.
/// Every input frame is followed by a clean input state, so no key or button edge is seen twice.
/// </summary>
public static class UiDriver
{
    private static InputState In => Engine.Input.Input.State;

    /// <summary>One frame of <paramref name="dt"/> seconds with the given input.</summary>
    public static void Frame(Action<InputState>? write = null, float dt = 0f)
    {
        In.BeginFrame();
        write?.Invoke(In);
        EngineRuntime.Current.Step(dt);
        In.BeginFrame();
    }

    /// <summary>Clicks the middle of the widget's rectangle, after a frame that lays out what changed since the last one.</summary>
    public static void Click(Component widget)
    {
        Frame();
        var rect = widget.GameObject.GetComponent<RectTransform>() ?? throw new ArgumentException(widget.GameObject.Name + " has no rectangle.", nameof(widget));
        var r = rect.ScreenRect;
        var at = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Frame(s => { s.MoveMouse(at); s.PressMouse(0); });
        Frame(s => { s.MoveMouse(at); s.ReleaseMouse(0); });
    }

    /// <summary>Types <paramref name="text"/> in one frame.</summary>
    public static void Type(string text) => Frame(s => { foreach (var c in text) s.Type(c); });

    /// <summary>Presses the keys down together in one frame and lets them go in the next.</summary>
    public static void Keys(params KeyCode[] keys)
    {
        Frame(s => { foreach (var k in keys) s.PressKey(k); });
        Frame(s => { foreach (var k in keys) s.ReleaseKey(k); });
    }

    /// <summary>Runs frames of <paramref name="dt"/> for <paramref name="seconds"/> of game time.</summary>
    public static void Wait(float seconds, float dt = 1f / 60f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += dt) Frame(dt: dt);
    }
}
