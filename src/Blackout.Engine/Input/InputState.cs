using System.Numerics;

namespace Blackout.Engine.Input;

/// <summary>
/// The input of one frame. The platform backend (or a test) writes it during the Input stage;
/// game code reads it through <see cref="Input"/>. Positions are in window pixels, origin top left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = [];
    private readonly HashSet<KeyCode> _down = [];
    private readonly HashSet<KeyCode> _up = [];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly List<Touch> _touches = [];
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Mouse position in window pixels.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement since the last frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>True when a mouse is present (the desktop).</summary>
    public bool MousePresent { get; set; } = true;

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText => _typed.ToString();

    /// <summary>Active touches.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Clears the per-frame edges; call before writing a new frame.</summary>
    public void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        _typed.Clear();
        MouseDelta = Vector2.Zero;
        ScrollDelta = 0;
    }

    /// <summary>Marks a key as going down this frame.</summary>
    public void PressKey(KeyCode key)
    {
        if (_held.Add(key)) _down.Add(key);
    }

    /// <summary>Marks a key as going up this frame.</summary>
    public void ReleaseKey(KeyCode key)
    {
        if (_held.Remove(key)) _up.Add(key);
    }

    /// <summary>Moves the mouse, accumulating the frame's delta.</summary>
    public void MoveMouse(Vector2 position)
    {
        MouseDelta += position - MousePosition;
        MousePosition = position;
    }

    /// <summary>Marks a mouse button (0 left, 1 right, 2 middle) as going down.</summary>
    public void PressMouse(int button)
    {
        if (_mouseHeld[button]) return;
        _mouseHeld[button] = true;
        _mouseDown[button] = true;
    }

    /// <summary>Marks a mouse button as going up.</summary>
    public void ReleaseMouse(int button)
    {
        if (!_mouseHeld[button]) return;
        _mouseHeld[button] = false;
        _mouseUp[button] = true;
    }

    /// <summary>Adds a typed character.</summary>
    public void Type(char c) => _typed.Append(c);

    /// <summary>Replaces the touch list.</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    /// <summary>Held this frame.</summary>
    public bool GetKey(KeyCode key) => _held.Contains(key);

    /// <summary>Went down this frame.</summary>
    public bool GetKeyDown(KeyCode key) => _down.Contains(key);

    /// <summary>Went up this frame.</summary>
    public bool GetKeyUp(KeyCode key) => _up.Contains(key);

    /// <summary>Button held.</summary>
    public bool GetMouseButton(int button) => _mouseHeld[button];

    /// <summary>Button went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => _mouseDown[button];

    /// <summary>Button went up this frame.</summary>
    public bool GetMouseButtonUp(int button) => _mouseUp[button];
}
