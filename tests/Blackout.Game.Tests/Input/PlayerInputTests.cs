/*
 * Feeds scripted keys, mouse moves and touches to a player's input, one simulated frame at a time,
 * and checks the movement and look it reports. The constructor builds the look area, the joystick
 * and the input but leaves them unconnected. A test that needs a sensitivity saves it first, then
 * calls Inject, then runs one or more frames and reads the result. Each Frame writes to the shared
 * input state and steps the runtime once, so the assertions see what that single step left behind.
 */
using Blackout.TestHarness;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Input;
using Blackout.Engine.Platform;
using Blackout.Engine.Rendering;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Objects.Player;
using Blackout.Game.UI;

namespace Blackout.Game.Tests.Input;

// A 1280 x 720 HUD: the look area covers the right half, the joystick sits bottom left. The player's
// input is injected through the installer, as the hub does for the local player.
public sealed class PlayerInputTests : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly LoggedErrors _errors = new();
    private readonly TouchField _field;
    private readonly Joystick _joystick;
    private readonly PlayerInput _input;

    public PlayerInputTests()
    {
        _runtime = EngineRuntime.Create();
        // A store of its own for each test keeps a saved sensitivity from reaching the next one;
        // the case with no saved value depends on that.
        Prefs.Use(new PrefsStore(null));
        Screen.Current.Width = 1280;
        Screen.Current.Height = 720;
        var canvas = Ui.CreateCanvas();
        // Spans x 640 to 1280 over the full height, so the presses at x 900 land on it, while the
        // joystick ends at x 300.
        _field = InputRig.LookArea(Ui.Create("TouchField", canvas.Transform, Vector2.Zero, new Vector2(640, 0), new Vector2(640, 720)));
        var stick = Ui.Create("Joystick", canvas.Transform, Vector2.Zero, new Vector2(100, 500), new Vector2(200, 200));
        stick.AddImage(Color.White);
        _joystick = stick.GameObject.AddComponent<Joystick>();

        // Not injected here, because one test checks the input without its wiring.
        _input = new GameObject("Player").AddComponent<PlayerInput>();
    }

    private static InputState In => Blackout.Engine.Input.Input.State;

    private void Inject() => InputRig.Inject(_input, _field, _joystick);

    private void Frame(Action<InputState>? write = null)
    {
        // The new input frame must open before the writes, so that presses and releases written
        // here belong to the frame Step processes.
        In.BeginFrame();
        write?.Invoke(In);
        _runtime.Step(1f / 60f);
    }

    [Fact]
    public void The_keys_steer_the_joystick_and_the_input_takes_its_direction()
    {
        Inject();
        Frame(s => { s.PressKey(KeyCode.W); s.PressKey(KeyCode.D); });

        Assert.Equal(_joystick.Direction, _input.Movement);
        // W and D together give (1, 1), shortened to length 1: 1 / √2 = 0.7071 on each axis.
        Assert.Equal(0.70710677f, _input.Movement.X, 5);
        Assert.Equal(0.70710677f, _input.Movement.Y, 5);

        Frame(s => { s.ReleaseKey(KeyCode.W); s.ReleaseKey(KeyCode.D); });
        Assert.Equal(Vector2.Zero, _input.Movement);
    }

    // Dragging right and up by (10, 5) pixels: x is scaled by the saved sensitivity (0 when absent), y by 2.
    [Theory]
    [InlineData(null, 0f, 10f)]
    [InlineData(3f, 30f, 10f)]
    public void A_mouse_drag_over_the_area_looks_scaled_by_the_sensitivity(float? sensitivity, float lookX, float lookY)
    {
        if (sensitivity is { } s) Prefs.SetFloat(PlayerInput.SensitivityKey, s);
        Inject();
        Frame(i => { i.MoveMouse(new Vector2(900, 400)); i.PressMouse(0); });
        // Screen y grows downwards, so going from 400 to 395 counts as +5, up. With sensitivity 3
        // the look is (10 x 3, 5 x 2) = (30, 10).
        Frame(i => i.MoveMouse(new Vector2(910, 395)));

        Assert.Equal(new Vector2(10, 5), _field.TouchDist);
        Assert.Equal(new Vector2(lookX, lookY), _input.Look);
    }

    [Fact]
    public void Look_is_the_latest_frames_delta_and_ends_with_the_release()
    {
        Prefs.SetFloat(PlayerInput.SensitivityKey, 1f);
        Inject();
        Frame(i => { i.MoveMouse(new Vector2(900, 400)); i.PressMouse(0); });
        Frame(i => i.MoveMouse(new Vector2(920, 400)));
        Assert.Equal(new Vector2(20, 0), _input.Look);

        // The deltas of earlier frames are not added up.
        Frame();
        // The button is still held but the mouse did not move, so the delta is zero while the
        // press goes on.
        Assert.Equal(Vector2.Zero, _input.Look);
        Assert.True(_field.Pressed);

        Frame(i => i.MoveMouse(new Vector2(930, 400)));
        // Move and release share one frame; the next move, with no button down, must leave no
        // delta.
        Frame(i => { i.MoveMouse(new Vector2(990, 400)); i.ReleaseMouse(0); });
        Assert.False(_field.Pressed);
        Frame(i => i.MoveMouse(new Vector2(1000, 300)));
        Assert.Equal(Vector2.Zero, _field.TouchDist);
        Assert.Equal(Vector2.Zero, _input.Look);
    }

    // A finger whose id indexes the touch list follows that touch; one beyond the list follows the mouse
    // (from the press frame on: the mouse at 700, then 860).
    [Theory]
    [InlineData(0, 15f)]
    [InlineData(3, 160f)]
    public void A_touch_follows_its_own_position_only_when_its_id_is_a_touch_index(int fingerId, float expectedX)
    {
        Inject();
        // The mouse moves without a press, so only the touch can take hold of the area. With one
        // touch in the list, id 0 is a valid index and gives 915 - 900 = 15; id 3 is not, and
        // gives the mouse's 860 - 700 = 160.
        Frame(i => { i.MoveMouse(new Vector2(700, 100)); i.SetTouches([new Touch(fingerId, new Vector2(900, 400), Vector2.Zero)]); });
        Assert.Equal(fingerId, _field.PointerId);
        Frame(i => { i.MoveMouse(new Vector2(860, 100)); i.SetTouches([new Touch(fingerId, new Vector2(915, 400), Vector2.Zero)]); });

        Assert.Equal(expectedX, _field.TouchDist.X);
    }

    [Fact]
    public void Without_injection_the_input_stays_at_zero()
    {
        Prefs.SetFloat(PlayerInput.SensitivityKey, 1f);
        Frame(i => { i.PressKey(KeyCode.W); i.MoveMouse(new Vector2(900, 400)); i.PressMouse(0); });
        Frame(i => i.MoveMouse(new Vector2(950, 400)));

        // Both controls did react, so the zeros below come from the missing wiring and not from
        // input that never arrived.
        Assert.NotEqual(Vector2.Zero, _joystick.Direction);
        Assert.NotEqual(Vector2.Zero, _field.TouchDist);
        Assert.Equal(Vector2.Zero, _input.Movement);
        Assert.Equal(Vector2.Zero, _input.Look);
    }

    public void Dispose()
    {
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }
}
