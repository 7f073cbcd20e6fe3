namespace Blackout.Engine.Input;

/// <summary>
/// Writes one frame of device input into an <see cref="InputState"/>. A key tap that goes down and up
/// between two frames leaves no trace in the end state: it is read from the frame's presses instead, as a
/// press and a release in the same frame. Key presses come as the device's queue: a frame takes them in
/// order up to a second press of a key it has taken, and the rest waits for the next frames, so four quick
/// taps are four presses and an Enter after them still comes last. Mouse buttons come as the device's
/// queue of presses and releases: a frame takes each button at most as far as one press and its release
/// (one click), and the rest waits for the next frames, so two quick taps within one frame are two clicks.
/// </summary>
public sealed class FrameInput
{
    /// <summary>The most button events held over for later frames; a flood beyond it keeps the newest.</summary>
    public const int MaxHeldEvents = 32;

    /// <summary>The most key presses held over for later frames; a flood beyond it keeps the newest.</summary>
    public const int MaxHeldPresses = 32;

    private const int Buttons = 3;

    private static readonly int KeySlots = Enum.GetValues<KeyCode>().Max(k => (int)k) + 1;

    private readonly List<KeyCode> _keyPresses = [];
    private readonly bool[] _taken = new bool[KeySlots];
    private readonly bool[] _waiting = new bool[KeySlots];
    private readonly List<MouseButtonEvent> _events = [];
    private bool[]? _known;

    /// <summary>The keys the device knows.</summary>
    public required IReadOnlyList<KeyCode> Keys { get; init; }

    /// <summary>Writes the frame <paramref name="raw"/> reports into <paramref name="state"/>, after its <see cref="InputState.BeginFrame"/>.</summary>
    public void Read(IRawInput raw, InputState state)
    {
        TakeKeyPresses(raw);
        // By index: a foreach over the interface would allocate an enumerator every frame.
        for (var k = 0; k < Keys.Count; k++)
        {
            var key = Keys[k];
            var (taken, waiting) = (_taken[(int)key], _waiting[(int)key]);
            // A key held since an earlier frame reads its press as a repeat.
            if (taken && !state.GetKey(key)) state.PressKey(key);
            if (waiting)
            {
                // Another press of it follows, so it was let go; one untaken waits as it is.
                if (taken) state.ReleaseKey(key);
            }
            // The end state rules, which also mends a press the device lost.
            else if (raw.IsKeyDown(key)) state.PressKey(key);
            else state.ReleaseKey(key);
        }

        // AddRange copies a collection without an enumerator; out-of-range buttons go after.
        var start = _events.Count;
        _events.AddRange(raw.MouseButtonEvents());
        for (var i = _events.Count - 1; i >= start; i--)
            if (_events[i].Button is < 0 or >= Buttons) _events.RemoveAt(i);
        if (_events.Count > MaxHeldEvents) _events.RemoveRange(0, _events.Count - MaxHeldEvents);
        for (var button = 0; button < Buttons; button++)
        {
            if (TakeButtonEvents(button, state)) continue;
            // Nothing left in the queue: the end state rules, which also mends an event the device lost.
            if (raw.IsMouseButtonDown(button)) state.PressMouse(button);
            else state.ReleaseMouse(button);
        }
    }

    // Marks the keys whose press this frame takes, and those with a press waiting for a later frame.
    private void TakeKeyPresses(IRawInput raw)
    {
        if (_known is null)
        {
            _known = new bool[KeySlots];
            foreach (var key in Keys) _known[(int)key] = true;
        }
        foreach (var key in raw.KeysPressed())
            if ((uint)key < (uint)KeySlots && _known[(int)key]) _keyPresses.Add(key);
        if (_keyPresses.Count > MaxHeldPresses) _keyPresses.RemoveRange(0, _keyPresses.Count - MaxHeldPresses);

        Array.Clear(_taken);
        Array.Clear(_waiting);
        var next = 0;
        // A second press of a key in one frame would merge two presses into one.
        while (next < _keyPresses.Count && !_taken[(int)_keyPresses[next]]) _taken[(int)_keyPresses[next++]] = true;
        for (var i = next; i < _keyPresses.Count; i++) _waiting[(int)_keyPresses[i]] = true;
        _keyPresses.RemoveRange(0, next);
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
