/*
 * Assembles the in-match overlay in one pass. Build makes the steering controls and the shared
 * sprites, then calls one helper per region of the screen. Each helper creates its rectangles
 * under the canvas root and hands back the components that need wiring, and Build passes those to
 * PlayerUIController, EscapeKey and the marker layer. The class keeps no state beyond its palette
 * and corner radius, so everything a match needs lives in the scene objects. WarmSprites is a
 * separate way in: GameContent calls it on the thread pool to have the same sprites drawn ahead of
 * a match.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Engine.Localization;
using Blackout.Engine.Rendering;
using Blackout.Engine.Scenes;
using Blackout.Engine.UI;
using Blackout.Game.Localization;
using Blackout.Game.Objects;
using Blackout.Game.UI;

namespace Blackout.Game.Content.Hud;

/// <summary>
/// The map's overlay, on a canvas above the steering controls: the generator counter (top centre),
/// the player list (top left), the menu button (top right), the emoji fan (right), the interact
/// button and repair bar (bottom right and centre), objective markers, the damage flash, the settings
/// panel and the end panel. Panels are dark and translucent so the text reads over the dark map;
/// everything that only shows information lets touches through to the look area below.
/// </summary>
internal static class MatchHudBuilder
{
    private static readonly Color Ink = Color.FromHex("ECEFF3");
    private static readonly Color Muted = Color.FromHex("A7B0BC");
    private static readonly Color Amber = Color.FromHex("F2B33D");
    private static readonly Color Danger = Color.FromHex("C8423B");
    /// <summary>
    /// Backing for whatever lies straight over the map: at 0.72 alpha the scene still shows
    /// through. Buttons inside the settings and end cards use the nearly opaque ControlColor
    /// instead, to stand out from the card behind them.
    /// </summary>
    private static readonly Color PanelColor = new(0.04f, 0.05f, 0.07f, 0.72f);
    private static readonly Color ControlColor = new(0.16f, 0.18f, 0.22f, 0.92f);
    private static readonly Color Shadow = new(0, 0, 0, 0.85f);
    /// <summary>
    /// Used twice for each rounded shape: to draw the shared 48 by 48 sprite and again as the last
    /// argument of AddImage. Both must change together. The repair bar is too thin for it and
    /// passes its own values.
    /// </summary>
    private const float Radius = 12;

    /// <summary>Builds the steering controls and the overlay; call after the map's generators and exits exist.</summary>
    public static GameObject Build(Scene scene)
    {
        // The controls get a canvas of their own with sort order 0, under this one's 1, so buttons
        // here are reached before the full-screen look area. The joystick's rectangle is needed
        // only for KeepClearOf below.
        var joystick = MatchControlsBuilder.Build();

        var rounded = Sprites.RoundedRect(48, 48, Radius);
        var circle = Sprites.Circle(128);
        var generatorIcon = Sprites.Coin(64, "generator-icon");

        var canvas = Ui.CreateCanvas("MatchHud", sortOrder: 1);
        var root = canvas.Transform;

        // Later children of a canvas lie in front of earlier ones, so this order is also the
        // stacking order: markers at the back, then the damage flash, then the readouts and
        // buttons, with the settings and end panels on top.
        var markers = BuildMarkers(scene, root, generatorIcon);
        var damage = BuildDamageOverlay(root);
        var counter = BuildCounter(root, rounded, generatorIcon);
        var players = BuildPlayerList(root, generatorIcon);
        var (slider, interact) = BuildInteraction(root, rounded, circle);
        var (fanButton, emoji, endPositions) = BuildEmojiFan(root, circle);
        var openSettings = BuildMenuButton(root, rounded);
        var (settings, leave, closeSettings) = BuildSettingsPanel(root, rounded, circle);
        var endPanel = BuildEndPanel(root, rounded);

        canvas.GameObject.AddComponent<AudioSource>(a => { a.Clip = AudioClip.SynthesizeAlarm(1.6f, 1.2f); a.Volume = 0.7f; });
        // Escape opens the settings, and closes them again.
        canvas.GameObject.AddComponent<EscapeKey>(e =>
        {
            // Escape invokes the OnClick of the existing buttons instead of changing the panel
            // itself, so a key press runs exactly the listeners a click would. Whatever is later
            // added to either button applies to the key too.
            e.Add(() => Menu.MenuLook.IsShown(settings), closeSettings.OnClick.Invoke);
            e.WhenNoneOpen = openSettings.OnClick.Invoke;
        });
        var controller = canvas.GameObject.AddComponent<PlayerUIController>(c =>
        {
            c.InteractButton = interact;
            c.LeaveButton = leave;
            c.OpenButton = fanButton;
            c.OpenSettingsButton = openSettings;
            c.CloseSettingsButton = closeSettings;
            c.DamageImage = damage;
            c.BloodImages = BloodImages();
            c.RepairedGeneratorsCount = counter;
            c.InteractionSlider = slider;
            c.SettingsPanel = settings;
            c.EndGamePanel = endPanel;
            // These texts are handed over in both languages, leaving the choice to the controller.
            // The fixed captions in the helpers differ: LocalizationUI.Pick settles their language
            // while the overlay is being built.
            c.FindGeneratorsRu = "Найдите и почините генераторы";
            c.FindGeneratorsEn = "Find and repair the generators";
            c.GeneratorsLeftRu = "Генераторы";
            c.GeneratorsLeftEn = "Generators";
            c.EndRu = "Все генераторы работают! Бегите к выходу";
            c.EndEn = "All generators are running! Run to the exit";
            // Paired by index with EmojiButtons: entry i is where button i ends up when the fan is
            // open. BuildEmojiFan fills both lists in the same loop, which keeps them equally
            // long.
            c.EndPositions = endPositions;
            c.EmojiButtons = emoji;
        });
        for (var i = 0; i < emoji.Count; i++)
        {
            // A for loop has a single variable that its lambdas share, so capturing i would make
            // every button send the final value, emoji.Count, which is one past the last index.
            // The copy gives each listener its own number, and that number follows the order of
            // the EmojiFace values.
            var index = i;
            emoji[i].OnClick.AddListener(() => controller.CreateEmoji(index));
        }
        markers.SpawnOnStart = true;
        // The counter variable is the text label, so its parent is taken to cover the whole panel
        // with the icon. The player list and joystick are rectangles already; the rest are
        // components of different types, cast to Component to read their rectangles in one go. The
        // interact button and the repair bar are included although they start inactive, so their
        // places stay free for when they appear.
        markers.KeepClearOf =
        [
            counter.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, players, joystick,
            .. ((Component[])[openSettings, fanButton, .. emoji, interact, slider]).Select(static c => c.GetComponent<RectTransform>()!),
        ];
        return canvas.GameObject;
    }

    /// <summary>
    /// Tags each generator found in the scene with a MarkerTarget and lists it for the marker
    /// layer. The scene is searched only this once, so a generator created later gets no marker.
    /// The component is returned because its KeepClearOf list needs rectangles that the other
    /// helpers have yet to build.
    /// </summary>
    private static PlayerUIMarkers BuildMarkers(Scene scene, Transform root, Sprite generatorIcon)
    {
        var layer = Ui.CreateStretched("Markers", root);
        var generatorMarker = MarkerTemplate("GeneratorMarker", generatorIcon, Color.White, Amber);
        var generators = layer.GameObject.AddComponent<PlayerUIMarkers>(m => { m.MarkerTemplate = generatorMarker; m.MarkersParent = layer.Transform; });
        // Only generators: the exits are for the players to find once they open.
        foreach (var go in scene.AllObjects().ToArray())
            if (go.GetComponent<Generator>() is not null) generators.MarkerTargets.Add(go.AddComponent<MarkerTarget>());
        return generators;
    }

    // The icon is the marker's root so moving it carries the distance underneath.
    private static Template MarkerTemplate(string name, Sprite icon, Color iconColor, Color textColor) => new(name, go =>
    {
        // Starts 100 units beyond the top left corner. At 34 units across it is wholly out of view
        // there, so a marker that has not been positioned yet does not flash up on the screen.
        var rect = go.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, new Vector2(-100, -100), new Vector2(34, 34)));
        var image = rect.AddImage(iconColor, icon);
        image.RaycastTarget = false;
        var distance = new GameObject("Distance");
        distance.Transform.SetParent(go.Transform, false);
        // Hangs from the middle of the icon's bottom edge, 2 units lower, since canvas y grows
        // down. The box is 90 wide against the icon's 34, and with wrapping off the distance stays
        // on one line.
        var label = distance.AddComponent<RectTransform>(r => r.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(90, 22)))
            .AddLabel("", 17, TextAlignment.Center, textColor);
        label.Wrap = false;
        label.Style = FontStyle.Bold;
        distance.AddComponent<Outline>(o => { o.EffectColor = Shadow; o.Thickness = 1.5f; });
        go.AddComponent<Marker>(m => { m.Image = image; m.DistanceText = label; m.Offset = new Vector3(0, 1.4f, 0); });
    });

    private static Image BuildDamageOverlay(Transform root)
    {
        // White at zero alpha, so nothing shows until the alpha is raised. It covers the whole
        // screen, and with RaycastTarget left on it would swallow the touches meant for the look
        // area even while invisible.
        var image = Ui.CreateStretched("DamageOverlay", root).AddImage(new Color(1, 1, 1, 0));
        image.RaycastTarget = false;
        return image;
    }

    private static Label BuildCounter(Transform root, Sprite rounded, Sprite icon)
    {
        // As wide as the top allows between the player list and the menu button; the longest texts shrink to it.
        var panel = Ui.Create("GeneratorCounter", root, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(640, 54));
        panel.AddImage(PanelColor, rounded, Radius).RaycastTarget = false;
        Ui.Create("Icon", panel.Transform, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(32, 32)).AddImage(Color.White, icon).RaycastTarget = false;
        // Shifted 16 units right of centre to leave room for the icon: in the 640 wide panel the
        // text runs from 48 to 624.
        var text = Ui.Create("Text", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(16, 0), new Vector2(576, 44)).AddLabel("", 24, TextAlignment.Center, Ink);
        text.Wrap = false;
        text.ShrinkToFit = true;
        text.Style = FontStyle.Bold;
        text.GameObject.AddComponent<Outline>(o => { o.EffectColor = Shadow; o.Thickness = 1; });
        return text;
    }

    private static RectTransform BuildPlayerList(Transform root, Sprite icon)
    {
        // Room for six rows: each is 34 high plus the spacing of 4, which makes 38, and six of
        // them 228. ClipChildren is off, so further rows are not cut off at that height. Change
        // the row height, the spacing and this product together.
        var list = Ui.Create("PlayerList", root, Vector2.Zero, Vector2.Zero, new Vector2(250, 6 * 38));
        list.GameObject.AddComponent<ScrollContent>(s => { s.Padding = 0; s.Spacing = 4; s.ClipChildren = false; });
        // Dark rows whose colour is a tint: white leaves them dark, red makes them a dark red.
        var background = Sprites.VerticalGradient(8, 34, new Color(0.05f, 0.06f, 0.08f, 0.66f), new Color(0.02f, 0.02f, 0.03f, 0.66f), "row");
        var rowTemplate = new Template("PlayerRow", row =>
        {
            var rect = row.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(0, 34));
            var image = rect.AddImage(Color.White, background);
            image.RaycastTarget = false;
            var name = Ui.Create("Name", row.Transform, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(170, 30)).AddLabel("", 18, TextAlignment.Left, Ink);
            name.Wrap = false;
            Ui.Create("Icon", row.Transform, new Vector2(1, 0.5f), new Vector2(-44, 0), new Vector2(20, 20)).AddImage(Color.White, icon).RaycastTarget = false;
            var count = Ui.Create("Generators", row.Transform, new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(30, 30)).AddLabel("", 18, TextAlignment.Right, Amber);
            count.Wrap = false;
            count.Style = FontStyle.Bold;
            row.AddComponent<PlayerStateUI>(s => { s.Image = image; s.NameText = name; s.GeneratorsText = count; });
        });
        // One row is built for real and kept in the list as the pattern PlayersStateUI receives.
        // It is deactivated first, otherwise it would show as a player without a name.
        var templateRow = rowTemplate.Instantiate(list.Transform);
        templateRow.SetActive(false);
        list.GameObject.AddComponent<PlayersStateUI>(p =>
        {
            p.RowTemplate = templateRow.GetComponent<PlayerStateUI>();
            p.StartPosition = new Vector3(16, 16, 0);
        });
        return list;
    }

    /// <summary>
    /// Both parts start inactive, so the screen stays clear until something activates them. The
    /// slider only displays progress: it is not interactable, and its value is zeroed without
    /// notifying listeners.
    /// </summary>
    private static (Slider Slider, Button Interact) BuildInteraction(Transform root, Sprite rounded, Sprite circle)
    {
        var bar = Ui.Create("RepairProgress", root, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(440, 22));
        // A corner of 11 is half the bar's height of 22, which rounds the ends fully. The fill is
        // inset by 3 on each side, leaving 16, hence its 8.
        bar.AddImage(PanelColor, rounded, 11).RaycastTarget = false;
        var fill = Ui.CreateStretched("Fill", bar.Transform, inset: 3);
        fill.AddImage(Amber, rounded, 8).RaycastTarget = false;
        var slider = bar.GameObject.AddComponent<Slider>(s => { s.FillRect = fill; s.Interactable = false; });
        slider.SetValueWithoutNotify(0);
        bar.GameObject.SetActive(false);

        var interact = Ui.Create("InteractButton", root, new Vector2(1, 1), new Vector2(-56, -70), new Vector2(150, 150));
        interact.AddImage(Amber.WithAlpha(0.92f), circle);
        Ui.CreateStretched("Ring", interact.Transform, inset: 8).AddImage(Color.White.WithAlpha(0.35f), Sprites.Ring(128, 5)).RaycastTarget = false;
        var caption = Ui.CreateStretched("Caption", interact.Transform).AddLabel(LocalizationUI.Pick("Чинить", "Repair"), 24, TextAlignment.Center, Color.FromHex("1A1205"));
        caption.Style = FontStyle.Bold;
        var button = interact.GameObject.AddComponent<Button>();
        interact.GameObject.SetActive(false);
        return (slider, button);
    }

    private static (Button Open, List<Button> Emoji, List<Vector3> EndPositions) BuildEmojiFan(Transform root, Sprite circle)
    {
        var fan = Ui.Create("EmojiFan", root, new Vector2(1, 0.5f), new Vector2(-40, -10), new Vector2(68, 68));
        var faces = Enum.GetValues<EmojiFace>();
        var buttons = new List<Button>();
        var ends = new List<Vector3>();
        for (var i = 0; i < faces.Length; i++)
        {
            // An arc on the left of the button, from above it to below it (canvas y grows down).
            var angle = (100f + i * 160f / (faces.Length - 1)) * MathF.PI / 180f;
            // Offsets from the fan's centre on a circle of radius 118. The first face, at 100
            // degrees, lands at about (-20, -116), above the button; the last, at 260 degrees, at
            // about (-20, 116), below it. The angle step divides by the number of faces less one,
            // so EmojiFace needs at least two values.
            ends.Add(new Vector3(MathF.Cos(angle) * 118f, -MathF.Sin(angle) * 118f, 0));
            var rect = Ui.Create("Emoji" + i, fan.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58, 58));
            rect.AddImage(PanelColor, circle);
            Ui.CreateStretched("Face", rect.Transform, inset: 5).AddImage(Color.White, Sprites.Emoji(faces[i], 64)).RaycastTarget = false;
            // Closed state: every emoji sits at the fan's centre at zero scale, ready to grow and
            // move out to its end position.
            rect.Transform.LocalScale = Vector3.Zero;
            buttons.Add(rect.GameObject.AddComponent<Button>());
        }
        // Created after the emoji so that it lies in front of them while they share the centre.
        var open = Ui.CreateStretched("OpenButton", fan.Transform);
        open.AddImage(PanelColor, circle);
        Ui.CreateStretched("Ring", open.Transform).AddImage(Amber.WithAlpha(0.7f), Sprites.Ring(128, 6)).RaycastTarget = false;
        Ui.CreateStretched("Face", open.Transform, inset: 10).AddImage(Color.White, Sprites.Emoji(EmojiFace.Happy, 64)).RaycastTarget = false;
        return (open.GameObject.AddComponent<Button>(), buttons, ends);
    }

    private static Button BuildMenuButton(Transform root, Sprite rounded)
    {
        var rect = Ui.Create("SettingsButton", root, new Vector2(1, 0), new Vector2(-16, 16), new Vector2(54, 54));
        rect.AddImage(PanelColor, rounded, Radius);
        for (var i = 0; i < 3; i++)
            Ui.Create("Bar" + i, rect.Transform, new Vector2(0.5f, 0), new Vector2(0, 16 + i * 10), new Vector2(26, 4)).AddImage(Ink).RaycastTarget = false;
        return rect.GameObject.AddComponent<Button>();
    }

    private static (Image Panel, Button Leave, Button Close) BuildSettingsPanel(Transform root, Sprite rounded, Sprite circle)
    {
        var rect = Ui.Create("SettingsPanel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 400));
        var panel = rect.AddImage(new Color(0.06f, 0.07f, 0.09f, 0.94f), rounded, Radius);
        rect.GameObject.AddComponent<Outline>(o => { o.EffectColor = Color.White.WithAlpha(0.12f); o.Thickness = 1; });
        var title = Ui.Create("Title", rect.Transform, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(400, 36)).AddLabel(LocalizationUI.Pick("Настройки", "Settings"), 28, TextAlignment.Center, Ink);
        title.Style = FontStyle.Bold;

        var mute = Ui.Create("VoiceMute", rect.Transform, new Vector2(0, 0), new Vector2(40, 78), new Vector2(56, 56));
        // A hollow ring while muted, a filled disc while the microphone is open.
        mute.AddImage(Amber, Sprites.Ring(64, 8, "muted"));
        mute.GameObject.AddComponent<Button>();
        // Takes the ring back from the image just created, so the sprite shown at first and the
        // one VoiceMute uses for the muted state are the same.
        var muted = mute.GetComponent<Image>()!.Sprite;
        var open = Sprites.Circle(64, "unmuted");
        mute.GameObject.AddComponent<VoiceMute>(v => { v.MutedSprite = muted; v.UnMutedSprite = open; });
        Ui.Create("VoiceLabel", rect.Transform, new Vector2(0, 0), new Vector2(112, 78), new Vector2(290, 56)).AddLabel(LocalizationUI.Pick("Голосовой чат", "Voice chat"), 22, TextAlignment.Left, Muted);

        Menu.SensitivityControl.Build(rect.Transform, 150, 440, Ink, ControlColor, Amber);

        var leave = Ui.CreateButton("LeaveButton", rect.Transform, new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(360, 54), LocalizationUI.Pick("Покинуть матч", "Leave the match"), Danger, rounded, 22, Radius);
        // The offsets of the two buttons differ by 68: a height of 54 and a gap of 14.
        var close = Ui.CreateButton("CloseSettingsButton", rect.Transform, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(360, 54), LocalizationUI.Pick("Вернуться", "Back to the match"), ControlColor, rounded, 22, Radius);
        // Hidden by scale and not by SetActive, so the panel's object and its components stay
        // active while it is closed.
        rect.Transform.LocalScale = Vector3.Zero;
        return (panel, leave, close);
    }

    /// <summary>
    /// The dark shade spans the screen and carries GameEnd, whose Menu method the button calls.
    /// Unlike the damage overlay, the shade does not give up its raycasts. The panel is not hidden
    /// here; its Image goes to the controller as EndGamePanel.
    /// </summary>
    private static Image BuildEndPanel(Transform root, Sprite rounded)
    {
        var shade = Ui.CreateStretched("EndGamePanel", root);
        var image = shade.AddImage(new Color(0, 0, 0, 0.78f));
        var card = Ui.Create("Card", shade.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 250));
        card.AddImage(new Color(0.07f, 0.08f, 0.1f, 0.96f), rounded, Radius);
        var title = Ui.Create("Title", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(480, 48)).AddLabel(LocalizationUI.Pick("Матч окончен", "Match over"), 36, TextAlignment.Center, Amber);
        title.Style = FontStyle.Bold;
        Ui.Create("Subtitle", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 86), new Vector2(480, 30)).AddLabel(LocalizationUI.Pick("Кто-то выбрался наружу", "Someone made it out"), 22, TextAlignment.Center, Muted);
        var end = shade.GameObject.AddComponent<GameEnd>();
        var menu = Ui.CreateButton("MenuButton", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(300, 58), LocalizationUI.Pick("В меню", "Back to menu"), ControlColor, rounded, 24, Radius);
        menu.OnClick.AddListener(end.Menu);
        return image;
    }

    /// <summary>
    /// Shared by Build and WarmSprites, so both ask for the same size and seeds; the two seeds give
    /// two different splatters.
    /// </summary>
    internal static List<Sprite> BloodImages() => [Sprites.BloodSplatter(256, seed: 3), Sprites.BloodSplatter(256, seed: 11)];

    /// <summary>Draws the overlay's sprites into the process cache, so a build soon after only copies them.</summary>
    internal static void WarmSprites()
    {
        // Runs on a pool thread alongside other drawing work, so it only asks for sprites and
        // touches no scene object. The arguments must repeat those used in the builders: if the
        // fan's ring went from 6 to 7 there alone, this would draw a ring nobody uses and the
        // match would still have to draw its own.
        BloodImages();
        Sprites.RoundedRect(48, 48, Radius);
        Sprites.Circle(128);
        Sprites.Circle(64);
        Sprites.Circle(64, "unmuted");
        Sprites.Coin(64, "generator-icon");
        Sprites.Ring(128, 5);
        Sprites.Ring(128, 6);
        Sprites.Ring(64, 8, "muted");
        foreach (var face in Enum.GetValues<EmojiFace>()) Sprites.Emoji(face, 64);
    }
}
