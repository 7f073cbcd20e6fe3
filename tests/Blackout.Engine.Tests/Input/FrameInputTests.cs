using Blackout.Engine.Input;
using Blackout.TestHarness;

namespace Blackout.Engine.Tests.Input;

public sealed class FrameInputTests
{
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

    // Frames of the space key, space-separated. Each device frame has a 'p' for each press of the key
    // and '+' when it is held at its end ('-' for nothing at all); frames seen are shown as for buttons.
    [Theory]
    [InlineData("four taps within one frame are four presses", "pppp - - - -", "DU DU DU DU -")]
    [InlineData("a tap, then a press held, within one frame", "pp+ + -", "DU DH U")]
    [InlineData("new presses wait behind the held-over ones", "pp pp - - -", "DU DU DU DU -")]
    [InlineData("a held key let go and tapped twice within one frame", "p+ pp -", "DH U DU")]
    [InlineData("a held key repeating", "p+ p+ p+ -", "DH H H U")]
    public void Key_presses_within_one_frame_reach_the_frames_one_each(string what, string device, string seen) =>
        AssertFrames(what, device, seen, frame => Frame(d =>
        {
            d.Held.Clear();
            d.Pressed.AddRange(frame.Where(c => c == 'p').Select(_ => KeyCode.Space));
            if (frame.EndsWith('+')) d.Held.Add(KeyCode.Space);
        }));

    [Fact]
    public void Held_key_presses_are_bounded()
    {
        Frame(d => d.Pressed.AddRange(Enumerable.Repeat(KeyCode.A, 100)), KeyCode.A);
        var presses = 1;
        for (var i = 0; i < 100 && _state.GetKeyDown(KeyCode.A); i++)
            if (Frame(_ => { }, KeyCode.A).Down) presses++;
        Assert.Equal(FrameInput.MaxHeldPresses, presses);
    }

    // Space twice, then A, within one frame: A waits behind the second Space, so a reader that acts
    // on both (Backspaces, then Enter) sees them in the order they were typed.
    [Fact]
    public void Key_presses_keep_their_order_across_keys()
    {
        var first = Frame(d => d.Pressed.AddRange([KeyCode.Space, KeyCode.Space, KeyCode.A]));
        Assert.Equal((true, false, true), first);
        Assert.False(_state.GetKeyDown(KeyCode.A));

        var second = Frame(_ => { });
        Assert.Equal((true, false, true), second);
        Assert.True(_state.GetKeyDown(KeyCode.A) && _state.GetKeyUp(KeyCode.A));
        Assert.Equal((false, false, false), Frame(_ => { }, KeyCode.A));
    }

    // Frames of the left button, space-separated. Each device frame lists the events since the last one
    // ('d' down, 'u' up) and '+' when the button is held at its end ('-' for nothing at all); each frame
    // seen shows 'D' went down, 'H' held, 'U' went up, or '-'.
    [Theory]
    [InlineData("a tap shorter than a frame", "du -", "DU -")]
    [InlineData("a press held over frames", "d+ + u", "DH H U")]
    [InlineData("two taps within one frame are two clicks", "dudu - -", "DU DU -")]
    [InlineData("a release and a new press within one frame", "d+ ud+ +", "DH U DH")]
    [InlineData("a held press, then a tap, within one frame", "d+ udu -", "DH U DU")]
    [InlineData("a release the device lost", "d+ -", "DH U")]
    [InlineData("a press the device lost", "+ -", "DH U")]
    public void Mouse_button_events_reach_the_frames_in_order(string what, string device, string seen) =>
        AssertFrames(what, device, seen, frame =>
        {
            _device.NextFrame();
            foreach (var c in frame.Where(c => c is 'd' or 'u')) _device.ButtonEvents.Add(new MouseButtonEvent(0, c == 'd'));
            _device.ButtonsHeld[0] = frame.EndsWith('+');
            _state.BeginFrame();
            _input.Read(_device, _state);
            return (_state.GetMouseButtonDown(0), _state.GetMouseButton(0), _state.GetMouseButtonUp(0));
        });

    // Plays the device frames and compares what each frame shows with 'D' went down, 'H' held, 'U' went up.
    private static void AssertFrames(string what, string device, string seen, Func<string, (bool Down, bool Held, bool Up)> play)
    {
        var frames = string.Join(' ', device.Split(' ').Select(frame =>
        {
            var (down, held, up) = play(frame);
            var shown = (down ? "D" : "") + (held ? "H" : "") + (up ? "U" : "");
            return shown.Length == 0 ? "-" : shown;
        }));
        Assert.True(frames == seen, $"{what}: {frames}, not {seen}");
    }

    [Fact]
    public void A_tap_of_one_button_leaves_the_others_alone()
    {
        Frame(d => d.Tap(1));
        Assert.True(_state.GetMouseButtonDown(1) && _state.GetMouseButtonUp(1));
        Assert.False(_state.GetMouseButtonDown(0) || _state.GetMouseButtonDown(2));
    }

    // A device that floods the queue (a stuck driver) cannot make the frames lag behind it for ever.
    [Fact]
    public void Held_button_events_are_bounded()
    {
        Frame(d => { for (var i = 0; i < 100; i++) d.Tap(); });
        var clicks = 1;
        for (var i = 0; i < 100 && _state.GetMouseButtonUp(0); i++)
        {
            Frame(_ => { });
            if (_state.GetMouseButtonUp(0)) clicks++;
        }
        Assert.Equal(FrameInput.MaxHeldEvents / 2, clicks);
    }
}
