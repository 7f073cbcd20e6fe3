using Blackout.TestHarness;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Content.Menu;
using Blackout.Game.UI;

namespace Blackout.Game.Tests.Menu;

// The sensitivity row as both settings panels build it: the slider's changes run SetSensitivity.
public sealed class SettingsTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.Create();
    private readonly LoggedErrors _errors = new();
    private readonly Canvas _canvas;

    public SettingsTests()
    {
        Prefs.Use(new PrefsStore(null));
        _canvas = Ui.CreateCanvas();
    }

    private Settings Row()
    {
        var panel = Ui.Create("Panel", _canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(400, 200));
        return SensitivityControl.Build(panel.Transform, 0, 400, Color.White, Color.Black, Color.White);
    }

    private static string Label(Settings s) => s.SensitivitySliderValue!.Text;

    // The first load saves 10 (the start's own assignment runs SetSensitivity); a saved value comes back.
    [Theory]
    [InlineData(null, 0.1f, 10f, "10%")]
    [InlineData(45.6f, 0.456f, 45.6f, "45.6%")]
    [InlineData(1f, 0.01f, 1f, "1%")]
    public void The_start_shows_the_saved_value_and_a_first_run_saves_the_default(float? saved, float slider, float stored, string label)
    {
        if (saved is { } s) Prefs.SetFloat(Settings.SensitivityKey, s);
        var row = Row();
        _runtime.Step(0f);

        Assert.Equal(slider, row.CameraSensitivity!.Value, 5);
        Assert.Equal(stored, Prefs.GetFloat(Settings.SensitivityKey), 4);
        Assert.Equal(label, Label(row));
    }

    // Dragged: the percent is saved as is, the label rounds the slider to two places (ties to even)
    // first; zero lifts the slider to 0.01. The event carries the saved percent.
    [Theory]
    [InlineData(0.46f, 46f, "46%")]
    [InlineData(0.125f, 12.5f, "12%")]
    [InlineData(0.135f, 13.5f, "14%")]
    [InlineData(0f, 1f, "1%")]
    [InlineData(1f, 100f, "100%")]
    public void Dragging_saves_the_percent_and_clamps_zero_to_one(float value, float stored, string label)
    {
        var row = Row();
        _runtime.Step(0f);
        var raised = new List<float>();
        void Heard(float v) => raised.Add(v);
        Settings.OnSensetivityChange += Heard;
        try
        {
            row.CameraSensitivity!.Value = value;
        }
        finally
        {
            Settings.OnSensetivityChange -= Heard;
        }

        Assert.Equal(stored, Prefs.GetFloat(Settings.SensitivityKey), 3);
        Assert.Equal(label, Label(row));
        Assert.Equal(stored, raised[^1], 3);
    }

    public void Dispose()
    {
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }
}
