/*
 * Lays out one settings row in the caller's panel, with caption and percent label on one line and
 * the slider 40 units below. Slider and label are handed to a Settings component on the slider's
 * own object, which is returned, and slider changes call its SetSensitivity.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Localization;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.UI;

namespace Blackout.Game.Content.Menu;

/// <summary>The look-sensitivity row shared by the menu's and the match's settings panels.</summary>
public static class SensitivityControl
{
    /// <summary>Builds the caption, the slider and its percent label at <paramref name="top"/> in a panel <paramref name="width"/> wide.</summary>
    public static Settings Build(Transform panel, float top, float width, Color ink, Color track, Color fill)
    {
        var caption = Ui.Create("SensitivityCaption", panel, Vector2.Zero, new Vector2(30, top), new Vector2(width - 160, 30))
            .AddLabel(Translations.Get("settings.sensitivity"), 22, TextAlignment.Left, ink);
        caption.Wrap = false;
        var value = Ui.Create("SensitivityValue", panel, new Vector2(1, 0), new Vector2(-30, top), new Vector2(120, 30))
            .AddLabel("", 22, TextAlignment.Right, ink);
        value.Wrap = false;
        value.Style = FontStyle.Bold;

        var rounded = Sprites.RoundedRect(32, 32, 9);
        // Leaves 30 units free on each side: a panel 580 wide gets a track of 520.
        var rect = Ui.Create("SensitivitySlider", panel, Vector2.Zero, new Vector2(30, top + 40), new Vector2(width - 60, 18));
        rect.AddImage(track, rounded, 9);
        var fillRect = Ui.CreateStretched("Fill", rect.Transform);
        // Fill and handle ignore raycasts, so pointer hits land on the track image, whose object
        // carries the Slider.
        fillRect.AddImage(fill, rounded, 9).RaycastTarget = false;
        var handle = Ui.Create("Handle", rect.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(28, 28));
        // Replaces the placement from Create: stretched over the track's height, the handle adds
        // 10 to its 18 and stays 28 high.
        handle.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 10));
        handle.AddImage(Color.White, Sprites.Circle(32)).RaycastTarget = false;
        var slider = rect.GameObject.AddComponent<Slider>(s => { s.FillRect = fillRect; s.Handle = handle; });

        var settings = rect.GameObject.AddComponent<Settings>(s =>
        {
            s.CameraSensitivity = slider;
            s.SensitivitySliderValue = value;
        });
        // The passed value is dropped because Settings already holds the slider.
        slider.OnValueChanged.AddListener(_ => settings.SetSensitivity());
        return settings;
    }
}
