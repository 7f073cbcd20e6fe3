using System.Numerics;
using Blackout.Engine.Injection;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Engine;
using Blackout.Game.Input;
using Blackout.Game.UI;

namespace Blackout.Game.Objects.Player;

/// <summary>
/// The local player's steering from the HUD's joystick and look area. Both are injected on the owner's
/// client only, so on every other copy of a player this stays at zero. Drags are measured in the HUD's
/// reference pixels and the sideways drag is summed until a network tick takes it as a turn.
/// </summary>
public sealed class PlayerInput : Behaviour, IPlayerInput
{
    /// <summary>Preference key of the horizontal look factor.</summary>
    public const string SensitivityKey = "Sensitivity";

    /// <summary>Vertical look factor; the horizontal one is the saved preference.</summary>
    public const float VerticalSensitivity = 2f;

    /// <summary>Degrees of turn per HUD reference pixel and unit of sensitivity: at the default 10, a 100-pixel drag turns 16.7 degrees.</summary>
    public const float DegreesPerPixel = 1f / 60f;

    [Inject] private Joystick? _joystick = null;
    [Inject] private TouchField? _touchField = null;
    private Vector2 _lookSensitivity;
    private float _turnDegrees;
    private Canvas? _hud;

    /// <inheritdoc />
    public Vector2 Movement { get; private set; }

    /// <inheritdoc />
    public Vector2 Look { get; private set; }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_joystick is null && _touchField is null) return;
        // Read every frame so that a change in the settings applies at once.
        _lookSensitivity = new Vector2(Prefs.GetFloat(SensitivityKey, 0f), VerticalSensitivity);
        Movement = _joystick.IsAlive() ? _joystick.Direction : Vector2.Zero;
        Look = _touchField.IsAlive() ? _touchField.TouchDist / HudScale(_touchField) * _lookSensitivity : Vector2.Zero;
        // Kept until a tick takes it, so the turn is the drag's whatever the frame rate.
        _turnDegrees += Look.X * DegreesPerPixel;
    }

    /// <inheritdoc />
    public float TakeTurn(float tickDelta)
    {
        var degrees = _turnDegrees;
        _turnDegrees = 0f;
        return tickDelta > 0f ? degrees / tickDelta : 0f;
    }

    // Screen pixels per HUD reference pixel, so a drag across the same part of the HUD turns alike in any window size.
    private float HudScale(TouchField field)
    {
        if (!_hud.IsAlive()) _hud = field.GetComponentInParent<Canvas>();
        return _hud is { ScaleFactor: > 0f and var scale } ? scale : 1f;
    }
}
