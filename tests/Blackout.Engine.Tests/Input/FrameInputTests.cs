using Blackout.Engine.Input;

namespace Blackout.Engine.Tests.Input;

public sealed class FrameInputTests
{
    // One frame as the device reports it: what is held at its end, and what went down during it.
    private sealed class FakeDevice : IRawInput
    {
        public HashSet<KeyCode> Held { get; } = [];
        public HashSet<KeyCode> Pressed { get; } = [];
        public bool[] ButtonsHeld { get; } = new bool[3];
        public bool[] ButtonsPressed { get; } = new bool[3];

        public bool IsKeyDown(KeyCode key) => Held.Contains(key);
        public IEnumerable<KeyCode> KeysPressed() => Pressed;
        public bool IsMouseButtonDown(int button) => ButtonsHeld[button];
        public bool MouseButtonPressed(int button) => ButtonsPressed[button];

        public void NextFrame()
        {
            Pressed.Clear();
            Array.Clear(ButtonsPressed);
        }
    }

    private readonly FakeDevice _device = new();
    private readonly InputState _state = new();
    private readonly FrameInput _input = new() { Keys = [KeyCode.A, KeyCode.Space] };

    private (bool Down, bool Held, bool Up) Frame(Action<FakeDevice> change, KeyCode key = KeyCode.Space)
    {
        _device.NextFrame();
        change(_device);
        _state.BeginFrame();
        _input.Read(_device, _state);
        return (_state.GetKeyDown(key), _state.GetKey(key), _state.GetKeyUp(key));
    }

    // A tap between two frames is a press and a release in one frame; a held key goes down once
    // however often the device repeats it, and up when it is let go.
    [Fact]
    public void A_key_tap_within_one_frame_still_goes_down_and_up()
    {
        Assert.Equal((true, false, true), Frame(d => d.Pressed.Add(KeyCode.Space)));
        Assert.Equal((false, false, false), Frame(_ => { }));

        Assert.Equal((true, true, false), Frame(d => { d.Pressed.Add(KeyCode.Space); d.Held.Add(KeyCode.Space); }));
        Assert.Equal((false, true, false), Frame(d => d.Pressed.Add(KeyCode.Space)));
        Assert.Equal((false, false, true), Frame(d => d.Held.Clear()));
        Assert.False(_state.GetKeyDown(KeyCode.A), "a tap of one key is no press of another");
    }

    [Fact]
    public void A_click_within_one_frame_still_goes_down_and_up()
    {
        (bool, bool, bool) Mouse(Action<FakeDevice> change)
        {
            Frame(change);
            return (_state.GetMouseButtonDown(0), _state.GetMouseButton(0), _state.GetMouseButtonUp(0));
        }

        Assert.Equal((true, false, true), Mouse(d => d.ButtonsPressed[0] = true));
        Assert.False(_state.GetMouseButtonDown(1));
        Assert.Equal((false, false, false), Mouse(_ => { }));
        Assert.Equal((true, true, false), Mouse(d => { d.ButtonsPressed[0] = true; d.ButtonsHeld[0] = true; }));
        Assert.Equal((false, true, false), Mouse(_ => { }));
        Assert.Equal((false, false, true), Mouse(d => d.ButtonsHeld[0] = false));
    }
}
