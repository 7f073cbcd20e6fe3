/*
 * Checks that a tap which starts and ends between two frames still clicks the button under the
 * pointer. Frame lets the device act first, then reads it into the input state and steps the
 * engine.
 */
using System.Numerics;
using Blackout.Engine.Input;
using Blackout.TestHarness;

namespace Blackout.Engine.Tests.UI;

// A touchpad tap lasts a few milliseconds; at 30 frames a second it falls between two frames.
public sealed class QuickTapTests : UiFixture
{
    private readonly FakeDevice _device = new();
    private readonly FrameInput _input = new() { Keys = [] };

    private void Frame(Action<FakeDevice> between)
    {
        between(_device);
        In.BeginFrame();
        In.MoveMouse(new Vector2(200, 130));
        _input.Read(_device, In);
        _device.NextFrame();
        Step(dt: 1f / 30f);
    }

    [Fact]
    public void A_tap_between_two_frames_clicks_the_button_under_it()
    {
        var (_, clicks) = MakeButton("button", 100, 100);
        Frame(_ => { });

        Frame(d => d.Tap());
        Assert.Equal(1, clicks());

        // Two taps need not both fit into one frame, so the count is read after another, empty
        // one.
        Frame(d => { d.Tap(); d.Tap(); });
        Frame(_ => { });
        Assert.Equal(3, clicks());
    }
}
