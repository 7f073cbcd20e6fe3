namespace Blackout.Engine.Input;

/// <summary>
/// Writes one frame of device input into an <see cref="InputState"/>. A key tap that goes down and up
/// between two frames leaves no trace in the end state: it is read from the frame's presses instead, as a
/// press and a release in the same frame. Mouse buttons come as the device's queue of presses and releases:
/// a frame takes each button at most as far as one press and its release (one click), and the rest waits
/// for the next frames, so two quick taps within one frame are two clicks.
/// </summary>
public sealed class FrameInput
{
    /// <summary>The most button events held over for later frames; a flood beyond it keeps the newest.</summary>
    public const int MaxHeldEvents = 32;

    private const int Buttons = 3;

    private readonly HashSet<KeyCode> _pressed = [];
    private readonly List<MouseButtonEvent> _events = [];

    /// <summary>The keys the device knows.</summary>
    public required IReadOnlyList<KeyCode> Keys { get; init; }

    /// <summary>Writes the frame <paramref name="raw"/> reports into <paramref name="state"/>, after its <see cref="InputState.BeginFrame"/>.</summary>
    public void Read(IRawInput raw, InputState state)
    {
        _pressed.Clear();
        _pressed.UnionWith(raw.KeysPressed());
        foreach (var key in Keys)
        {
            var held = raw.IsKeyDown(key);
            if (held || _pressed.Contains(key)) state.PressKey(key);
            if (!held) state.ReleaseKey(key);
        }

        foreach (var e in raw.MouseButtonEvents())
            if (e.Button is >= 0 and < Buttons) _events.Add(e);
        if (_events.Count > MaxHeldEvents) _events.RemoveRange(0, _events.Count - MaxHeldEvents);
        for (var button = 0; button < Buttons; button++)
        {
            if (TakeButtonEvents(button, state)) continue;
            // Nothing left in the queue: the end state rules, which also mends an event the device lost.
            if (raw.IsMouseButtonDown(button)) state.PressMouse(button);
            else state.ReleaseMouse(button);
        }
    }

    // Applies this frame's share of the button's queue; true when some of it waits for the next frame.
    private bool TakeButtonEvents(int button, InputState state)
    {
        var pressed = false;
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Button != button) continue;
            if (e.Down)
            {
                // A second press in one frame would merge two clicks into one.
                if (pressed) return true;
                state.PressMouse(button);
                pressed = true;
            }
            else
            {
                state.ReleaseMouse(button);
                _events.RemoveAt(i);
                return HasEvents(button);
            }
            _events.RemoveAt(i--);
        }
        return false;
    }

    private bool HasEvents(int button)
    {
        foreach (var e in _events)
            if (e.Button == button) return true;
        return false;
    }
}
