namespace Blackout.Engine.Input;

/// <summary>What the device reports for one frame: the state at its end and the presses seen during it.</summary>
public interface IRawInput
{
    /// <summary>Held at the end of the frame.</summary>
    bool IsKeyDown(KeyCode key);

    /// <summary>Keys that went down during the frame, whether or not they are still held.</summary>
    IEnumerable<KeyCode> KeysPressed();

    /// <summary>Button held at the end of the frame.</summary>
    bool IsMouseButtonDown(int button);

    /// <summary>The button was down at some point of the frame, whether or not it is still held.</summary>
    bool MouseButtonPressed(int button);
}

/// <summary>
/// Writes one frame of device input into an <see cref="InputState"/>. A tap that goes down and up
/// between two frames leaves no trace in the end state: it is read from the frame's presses instead,
/// as a press and a release in the same frame.
/// </summary>
public sealed class FrameInput
{
    private readonly HashSet<KeyCode> _pressed = [];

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
        for (var button = 0; button < 3; button++)
        {
            var held = raw.IsMouseButtonDown(button);
            if (held || raw.MouseButtonPressed(button)) state.PressMouse(button);
            if (!held) state.ReleaseMouse(button);
        }
    }
}
