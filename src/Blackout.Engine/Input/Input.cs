using System.Numerics;

namespace Blackout.Engine.Input;

/// <summary>Read access to this frame's input.</summary>
public static class Input
{
    /// <summary>The runtime's input state, which the backend or a test writes.</summary>
    public static InputState State => EngineRuntime.Current.GetSystem(static _ => new InputState());

    /// <summary>Held this frame.</summary>
    public static bool GetKey(KeyCode key) => State.GetKey(key);

    /// <summary>Went down this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    /// <summary>Went up this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>Mouse button held.</summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    /// <summary>Mouse button went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    /// <summary>Mouse button went up this frame.</summary>
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>Mouse position in window pixels, origin top left.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    /// <summary>Active touches.</summary>
    public static IReadOnlyList<Touch> Touches => State.Touches;

    /// <summary>Number of active touches.</summary>
    public static int TouchCount => State.Touches.Count;
}
