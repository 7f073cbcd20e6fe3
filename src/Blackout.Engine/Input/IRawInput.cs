namespace Blackout.Engine.Input;

/// <summary>What the device reports for one frame: the state at its end and what happened during it.</summary>
public interface IRawInput
{
    /// <summary>Held at the end of the frame.</summary>
    bool IsKeyDown(KeyCode key);

    /// <summary>Keys that went down during the frame, whether or not they are still held: a key once for each press.</summary>
    IEnumerable<KeyCode> KeysPressed();

    /// <summary>Button held at the end of the frame.</summary>
    bool IsMouseButtonDown(int button);

    /// <summary>Button presses and releases since the last frame, oldest first: a tap shorter than a frame is both.</summary>
    IEnumerable<MouseButtonEvent> MouseButtonEvents();
}
