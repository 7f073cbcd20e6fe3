using System.Globalization;
using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Objects.Player;

namespace Blackout.Game.UI;

/// <summary>
/// The look-sensitivity slider: saves its value in percent under "Sensitivity", which the player's
/// input reads every frame. The scene binds <see cref="SetSensitivity"/> to the slider's changes, so
/// the start's own assignment saves the value once on the first run.
/// </summary>
public sealed class Settings : Behaviour
{
    /// <summary>The saved sensitivity, in percent of the slider's range; the player's input reads the same key.</summary>
    public const string SensitivityKey = PlayerInput.SensitivityKey;

    /// <summary>The slider's value on a first run (10%).</summary>
    public const float DefaultSliderValue = 0.1f;

    /// <summary>The lowest slider value; a drag to zero lands here.</summary>
    public const float MinSliderValue = 0.01f;

    /// <summary>The slider.</summary>
    public Slider? CameraSensitivity { get; set; }

    /// <summary>Shows the value in percent.</summary>
    public Label? SensitivitySliderValue { get; set; }

    /// <summary>Raised with the new sensitivity in percent.</summary>
    public static event Action<float>? OnSensetivityChange;

    /// <inheritdoc />
    protected override void Start()
    {
        var saved = Prefs.HasKey(SensitivityKey) ? Prefs.GetFloat(SensitivityKey) : (float?)null;
        if (CameraSensitivity is not null) CameraSensitivity.Value = saved is { } s ? s / 100f : DefaultSliderValue;
        // Read again: the assignment above may have run SetSensitivity and saved a value.
        ShowPercent(Math.Round((double)Prefs.GetFloat(SensitivityKey, 0f), 2, MidpointRounding.ToEven));
    }

    /// <summary>Saves the slider's value; a value of zero or less is lifted to the lowest one.</summary>
    public void SetSensitivity()
    {
        if (CameraSensitivity is not { } slider) return;
        Save(slider.Value);
        if (slider.Value <= 0)
        {
            slider.Value = MinSliderValue;
            Save(slider.Value);
        }
        OnSensetivityChange?.Invoke(slider.Value * 100);
    }

    /// <summary>Deletes every saved preference (a developer command).</summary>
    public void ClearPrefs() => Prefs.DeleteAll();

    private void Save(float value)
    {
        Prefs.SetFloat(SensitivityKey, value * 100);
        ShowPercent(Math.Round((double)value, 2, MidpointRounding.ToEven) * 100);
    }

    private void ShowPercent(double percent)
    {
        if (SensitivitySliderValue is not null)
            SensitivitySliderValue.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", percent.ToString("G15", CultureInfo.InvariantCulture));
    }
}
