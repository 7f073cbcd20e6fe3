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
/// client only, so on every other copy of a player this stays at zero.
/// </summary>
public sealed class PlayerInput : Behaviour, IPlayerInput
{
    /// <summary>Preference key of the horizontal look factor.</summary>
    public const string SensitivityKey = "Sensitivity";

    /// <summary>Vertical look factor; the horizontal one is the saved preference.</summary>
    public const float VerticalSensitivity = 2f;

    [Inject] private Joystick? _joystick = null;
    [Inject] private TouchField? _touchField = null;
    private Vector2 _lookSensitivity;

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
        Look = _touchField.IsAlive() ? _touchField.TouchDist * _lookSensitivity : Vector2.Zero;
    }
}
