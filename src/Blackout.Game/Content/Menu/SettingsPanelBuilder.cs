using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Localization;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.Localization;
using Blackout.Game.UI;

namespace Blackout.Game.Content.Menu;

/// <summary>
/// The menu's settings panel: look sensitivity, the language choice (only here: a change reloads
/// the scene), the reset of the ad-consent choice behind a warning, and two links. Built switched on
/// at scale 0 so its component wires the buttons; an open button switches it on again after a close.
/// </summary>
public static class SettingsPanelBuilder
{
    /// <summary>The game's website.</summary>
    public const string WebsiteUrl = "https://blackout-game.example/";

    /// <summary>The privacy notice.</summary>
    public const string PrivacyUrl = "https://blackout-game.example/privacy";

    private static readonly Vector2 Size = new(580, 470);

    /// <summary>Builds the panel over <paramref name="canvas"/>; <paramref name="openButtons"/> open it.</summary>
    public static SettingsPanelUI Build(Transform canvas, IReadOnlyList<Button> openButtons)
    {
        // The panel's object is the shade over the menu; the card sits in it.
        var panel = Ui.CreateStretched("SettingsPanel", canvas);
        panel.AddImage(MenuLook.Shade);
        panel.Transform.LocalScale = Vector3.Zero;
        var card = Ui.Create("Card", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), Size);
        card.AddImage(Color.White, MenuLook.Panel, MenuLook.Radius);
        var root = card.Transform;

        var title = MenuLook.Text(root, "Title", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(400, 40), Translations.Get("settings.title"), 30, MenuLook.Ink);
        title.Style = FontStyle.Bold;
        var close = MenuLook.Button(root, "Close", new Vector2(1, 0), new Vector2(-18, 18), new Vector2(46, 46), "×", MenuLook.Control, 30);

        SensitivityControl.Build(root, 84, Size.X, MenuLook.Ink, MenuLook.Control, MenuLook.Accent);

        MenuLook.Text(root, "LanguageCaption", Vector2.Zero, new Vector2(30, 170), new Vector2(200, 30), Translations.Get("settings.language"), 22, MenuLook.Ink, TextAlignment.Left);
        var current = MenuLook.Text(root, "LanguageCurrent", new Vector2(1, 0), new Vector2(-30, 170), new Vector2(260, 30), "", 22, MenuLook.Gold, TextAlignment.Right);
        current.Style = FontStyle.Bold;
        var language = panel.GameObject.AddComponent<Language>(l => l.Current = current);
        const float cell = 166, gap = 11;
        var codes = LocalizationSettings.Codes;
        for (var i = 0; i < codes.Count; i++)
        {
            var code = codes[i];
            var at = new Vector2(30 + i % 3 * (cell + gap), 210 + i / 3 * 52);
            var button = MenuLook.Button(root, "Language_" + code, Vector2.Zero, at, new Vector2(cell, 42), language.NameOf(code), MenuLook.Calm, 19);
            // The locale first, so the reloaded scene builds its texts in the new language.
            button.OnClick.AddListener(() =>
            {
                LocalizationUI.Instance?.LoadLocale(code);
                language.SetLanguage(code);
            });
        }

        var consent = MenuLook.Button(root, "ConsentReset", new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(Size.X - 60, 46), Translations.Get("settings.consent"), MenuLook.Control, 20);
        var website = MenuLook.Button(root, "Website", Vector2.Zero, new Vector2(30, 400), new Vector2(250, 42), Translations.Get("settings.website"), MenuLook.Control, 19);
        var privacy = MenuLook.Button(root, "Privacy", new Vector2(1, 0), new Vector2(-30, 400), new Vector2(250, 42), Translations.Get("settings.privacy"), MenuLook.Control, 19);

        var warning = Ui.CreateStretched("Warning", root);
        warning.AddImage(Color.White, MenuLook.Panel, MenuLook.Radius);
        warning.Transform.LocalScale = Vector3.Zero;
        var text = Ui.Create("Text", warning.Transform, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(Size.X - 80, 140))
            .AddLabel(Translations.Get("settings.consent.warning"), 22, TextAlignment.Center, MenuLook.Ink);
        text.Wrap = true;
        var confirm = MenuLook.Button(warning.Transform, "Confirm", new Vector2(0.5f, 1), new Vector2(-130, -60), new Vector2(240, 54), Translations.Get("settings.confirm"), MenuLook.Accent, 20);
        var cancel = MenuLook.Button(warning.Transform, "Cancel", new Vector2(0.5f, 1), new Vector2(130, -60), new Vector2(240, 54), Translations.Get("settings.cancel"), MenuLook.Calm, 20);

        foreach (var open in openButtons) open.OnClick.AddListener(() => panel.GameObject.SetActive(true));
        var ui = panel.GameObject.AddComponent<SettingsPanelUI>(s =>
        {
            s.OpenButtons = [.. openButtons];
            s.CloseButton = close;
            s.ConsentResetButton = consent;
            s.WarningPanel = warning.Transform;
            s.ConfirmButton = confirm;
            s.CancelButton = cancel;
        });
        website.OnClick.AddListener(() => ui.OpenURL(WebsiteUrl));
        privacy.OnClick.AddListener(() => ui.OpenURL(PrivacyUrl));
        return ui;
    }
}
