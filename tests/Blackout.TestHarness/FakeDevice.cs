using Blackout.Engine.Input;

namespace Blackout.TestHarness;

/// <summary>One frame as a device reports it: what is held at its end, and what went down (and up) during it.</summary>
public sealed class FakeDevice : IRawInput
{
    public HashSet<KeyCode> Held { get; } = [];

    /// <summary>Key presses in the order they came; a key pressed twice is in it twice.</summary>
    public List<KeyCode> Pressed { get; } = [];
    public bool[] ButtonsHeld { get; } = new bool[3];
    public List<MouseButtonEvent> ButtonEvents { get; } = [];

    public bool IsKeyDown(KeyCode key) => Held.Contains(key);
    public IEnumerable<KeyCode> KeysPressed() => Pressed;
    public bool IsMouseButtonDown(int button) => ButtonsHeld[button];
    public IEnumerable<MouseButtonEvent> MouseButtonEvents() => ButtonEvents;

    public void NextFrame()
    {
        Pressed.Clear();
        ButtonEvents.Clear();
    }

    /// <summary>A press and a release of <paramref name="button"/> between two frames.</summary>
    public void Tap(int button = 0)
    {
        ButtonEvents.Add(new MouseButtonEvent(button, true));
        ButtonEvents.Add(new MouseButtonEvent(button, false));
    }
}
