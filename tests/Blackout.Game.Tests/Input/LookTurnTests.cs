using Blackout.TestHarness;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Input;
using Blackout.Engine.Platform;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Objects.Player;

namespace Blackout.Game.Tests.Input;

// One steady drag of 300 HUD reference pixels to the right over half a second, at the default
// sensitivity (10), with 30 network ticks a second. Each tick takes the turn before the frame's
// updates, as the frame loop runs them, and turns by rate x tick length.
public sealed class LookTurnTests : IDisposable
{
    private const float TickDelta = 1f / 30f;
    private const float Drag = 300f;

    private readonly EngineRuntime _runtime = EngineRuntime.Create();
    private readonly LoggedErrors _errors = new();

    public LookTurnTests() => Prefs.Use(new PrefsStore(null));

    private static InputState In => Blackout.Engine.Input.Input.State;

    // Returns the total turn in degrees.
    private float DragAcross(int fps, int screenWidth, int screenHeight)
    {
        Screen.Current.Width = screenWidth;
        Screen.Current.Height = screenHeight;
        Prefs.SetFloat(PlayerInput.SensitivityKey, 10f);
        var canvas = Ui.CreateCanvas();
        var field = InputRig.LookArea(Ui.CreateStretched("TouchField", canvas.Transform));
        var input = new GameObject("Player").AddComponent<PlayerInput>();
        var stick = Ui.Create("Joystick", canvas.Transform, Vector2.Zero, new Vector2(10, 10), new Vector2(10, 10)).GameObject.AddComponent<Joystick>();
        InputRig.Inject(input, field, stick);

        var scale = canvas.ScaleFactor;
        var start = new Vector2(screenWidth * 0.3f, screenHeight * 0.5f);
        float turned = 0, clock = 0, nextTick = 0;
        var frames = fps / 2;
        for (var i = 0; i <= frames + 2; i++)
        {
            // Ticks due by this frame run first.
            clock += 1f / fps;
            while (nextTick <= clock)
            {
                turned += input.TakeTurn(TickDelta) * TickDelta;
                nextTick += TickDelta;
            }
            In.BeginFrame();
            var x = start.X + Drag * scale * Math.Min(i, frames) / frames;
            In.MoveMouse(new Vector2(x, start.Y));
            if (i == 0) In.PressMouse(0);
            _runtime.Step(1f / fps);
        }
        turned += input.TakeTurn(TickDelta) * TickDelta;
        return turned;
    }

    [Theory]
    [InlineData(30, 1280, 720)]
    [InlineData(144, 1280, 720)]
    [InlineData(60, 1920, 1080)]
    [InlineData(144, 960, 540)]
    public void The_same_drag_turns_by_the_same_angle_at_any_frame_rate_and_window_size(int fps, int width, int height)
    {
        var expected = Drag * 10f * PlayerInput.DegreesPerPixel;
        Assert.Equal(expected, DragAcross(fps, width, height), 2);
    }

    public void Dispose()
    {
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }
}
