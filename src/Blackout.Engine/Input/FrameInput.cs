namespace Blackout.Engine.Input;

/// <summary>
/// Writes one frame of device input into an <see cref="InputState"/>. A key tap that goes down and up
/// between two frames leaves no trace in the end state: it is read from the frame's presses instead, as a
/// press and a release in the same frame. A frame takes each key at most one press; further presses of it
/// in one frame wait for the next frames, so four quick taps are four presses. Mouse buttons come as the
/// device's queue of presses and releases:
/// a frame takes each button at most as far as one press and its release (one click), and the rest waits
/// for the next frames, so two quick taps within one frame are two clicks.
/// </summary>
public sealed class FrameInput
{
    /// <summary>The most button events held over for later frames; a flood beyond it keeps the newest.</summary>
    public const int MaxHeldEvents = 32;

    /// <summary>The most presses of one key held over for later frames; a flood beyond it is dropped.</summary>
    public const int MaxHeldPresses = 16;

    private const int Buttons = 3;

    private static readonly int KeySlots = Enum.GetValues<KeyCode>().Max(k => (int)k) + 1;

    private readonly int[] _presses = new int[KeySlots];
    private readonly int[] _heldPresses = new int[KeySlots];
    private readonly List<MouseButtonEvent> _events = [];

    /// <summary>The keys the device knows.</summary>
    public required IReadOnlyList<KeyCode> Keys { get; init; }

    /// <summary>Writes the frame <paramref name="raw"/> reports into <paramref name="state"/>, after its <see cref="InputState.BeginFrame"/>.</summary>
    public void Read(IRawInput raw, InputState state)
    {
        Array.Clear(_presses);
        foreach (var key in raw.KeysPressed())
            if ((uint)key < (uint)KeySlots) _presses[(int)key]++;
        foreach (var key in Keys) TakeKeyPresses(key, raw.IsKeyDown(key), state);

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

    private void TakeKeyPresses(KeyCode key, bool held, InputState state)
    {
        var presses = _heldPresses[(int)key] + _presses[(int)key];
        // A key held since an earlier frame reads one press as its own (a device may repeat it);
        // none is held over then, as a held-over press always ends its frame released.
        if (state.GetKey(key)) presses = Math.Max(0, presses - 1);
        else if (presses > 0)
        {
            state.PressKey(key);
            presses--;
        }
        // Another press follows, so this one was let go; otherwise the end state rules, which also
        // mends a press the device lost.
        if (presses > 0) state.ReleaseKey(key);
        else if (held) state.PressKey(key);
        else state.ReleaseKey(key);
        _heldPresses[(int)key] = Math.Min(presses, MaxHeldPresses);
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
