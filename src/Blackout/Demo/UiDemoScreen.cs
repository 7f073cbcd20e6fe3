/*
 * Builds a canvas that shows the UI widgets in three columns, with live handlers and two moving
 * fills. Build makes the background, panel and header, then lets one method per column place its
 * widgets at fixed panel coordinates through the Section and Text helpers. A DemoAnimator on the
 * panel is created before the columns, which hand it the widgets it drives on each update. The
 * other behaviour lives in listeners that capture local variables, so each built canvas has its
 * own click and refresh counts.
 */
using System.Globalization;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Demo;

/// <summary>A canvas showing every UI widget, for the demo scene and the screenshot check.</summary>
public static class UiDemoScreen
{
    private static readonly Color Ink = Color.FromHex("E6E8EB");
    private static readonly Color Muted = Color.FromHex("9AA3AE");
    private static readonly Color Accent = Color.FromHex("3FA45B");
    private static readonly Color Control = Color.FromHex("3A404B");
    private static readonly Color Field = Color.FromHex("101317");
    /// <summary>
    /// Given both to the sprite and as the slice border, so that the rounded corners stay out of
    /// the part that stretches. Change the two together.
    /// </summary>
    private const float RoundedBorder = 10;
    private static readonly Sprite Rounded = Sprites.RoundedRect(32, 32, RoundedBorder);

    /// <summary>Builds the demo canvas (under <paramref name="parent"/> if given) and returns its object.</summary>
    public static GameObject Build(Transform? parent = null)
    {
        var canvas = Ui.CreateCanvas("UiDemo", parent);
        var root = canvas.Transform;
        Ui.CreateStretched("Background", root).AddImage(Color.White, Sprites.VerticalGradient(8, 256, Color.FromHex("161A20"), Color.FromHex("07080A")));

        // Contents are placed in fixed units from the panel's top left corner, with y growing
        // downwards. The columns start at x = 30, 420 and 820, and the last one ends at 1190, as
        // does the hint line.
        var panelRect = Ui.CreateStretched("Panel", root, inset: 24);
        panelRect.AddImage(Color.FromHex("1B1F26").WithAlpha(0.96f), Sprites.RoundedRect(48, 48, 16), sliceBorder: 16);
        var panel = panelRect.Transform;

        // Has to exist before the columns are built, as they fill in its fields.
        var animator = panel.GameObject.AddComponent<DemoAnimator>();

        // Header: a title, the Russian line and a rich text line.
        Text(panel, "Title", 30, 14, 800, 44, "<b>Blackout</b> — interface widgets", 32);
        Text(panel, "Russian", 30, 58, 800, 34, "Привет, выжившие!", 26, Color.FromHex("F2C14E"));
        Text(panel, "Rich", 30, 92, 900, 34, "Rich text: <b>bold</b>, <i>italic</i>, <color=#E04848>red</color>, <color=lime>lime</color> and <size=30>bigger</size> words", 20);

        BuildLeftColumn(panel, animator);
        BuildMiddleColumn(panel, animator);
        BuildRightColumn(panel);

        Text(panel, "Hint", 30, 630, 1160, 24, "WASD or the arrows steer the stick · Return submits the field · Escape cancels · the wheel scrolls the list", 16, Muted);
        return canvas.GameObject;
    }

    private static void BuildLeftColumn(Transform panel, DemoAnimator animator)
    {
        Section(panel, 30, 140, "Buttons");
        // Captured by both the button and the click element below, so they share one count: one
        // click on each shows "Clicks: 2".
        var clicks = 0;
        var clickLabel = Text(panel, "Clicks", 215, 234, 170, 50, "Clicks: 0", 20, Muted, TextAlignment.Left);
        var play = Ui.CreateButton("Play", panel, Vector2.Zero, new Vector2(30, 172), new Vector2(170, 50), "Play", Accent, Rounded, sliceBorder: RoundedBorder);
        play.OnClick.AddListener(() => clickLabel.Text = $"Clicks: {++clicks}");
        var disabled = Ui.CreateButton("Disabled", panel, Vector2.Zero, new Vector2(215, 172), new Vector2(170, 50), "Disabled", Control, Rounded, sliceBorder: RoundedBorder);
        disabled.Interactable = false;

        var tile = Ui.Create("ClickElement", panel, Vector2.Zero, new Vector2(30, 234), new Vector2(170, 50));
        tile.AddImage(Color.FromHex("4A5568"), Rounded, RoundedBorder);
        Ui.CreateStretched("Caption", tile.Transform).AddLabel("Click element", 20);
        // Shows that a plain image can take clicks without being a Button.
        tile.GameObject.AddComponent<ClickElement>(c => c.ClickAction = () => clickLabel.Text = $"Clicks: {++clicks}");

        Section(panel, 30, 298, "Slider");
        var valueLabel = Text(panel, "SliderValue", 300, 326, 85, 30, "40%", 20, Ink, TextAlignment.Right);
        var sliderRect = Ui.Create("Slider", panel, Vector2.Zero, new Vector2(30, 332), new Vector2(260, 18));
        // The border is 9 because the bar is only 18 high: two borders of 9 just fit, while the
        // usual 10 would need 20.
        sliderRect.AddImage(Control, Rounded, 9);
        var fill = Ui.CreateStretched("Fill", sliderRect.Transform);
        fill.AddImage(Accent, Rounded, 9);
        var handle = Ui.Create("Handle", sliderRect.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(26, 26));
        // Replaces the layout given at creation. The anchors now span the bar's full height, so
        // the 8 is added to its 18 and the handle comes out 26 by 26, which keeps the circle
        // round.
        handle.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 8));
        handle.AddImage(Ink, Sprites.Circle(32));
        var slider = sliderRect.GameObject.AddComponent<Slider>(s => { s.FillRect = fill; s.Handle = handle; });
        // The value is a fraction of 1. Math.Round takes a half to the even number, so 0.125
        // becomes 12.5 and shows "12%".
        slider.OnValueChanged.AddListener(v => valueLabel.Text = $"{Math.Round(v * 100).ToString(CultureInfo.InvariantCulture)}%");
        // Set last, once the fill, handle and listener are in place. The label's starting text
        // already says 40%, so the two must be changed together.
        slider.Value = 0.4f;

        Section(panel, 30, 366, "Text input");
        var fieldRect = Ui.Create("InputField", panel, Vector2.Zero, new Vector2(30, 398), new Vector2(355, 44));
        fieldRect.AddImage(Field);
        fieldRect.GameObject.AddComponent<Outline>(o => { o.EffectColor = Control; o.Thickness = 1; });
        var text = Ui.CreateStretched("Text", fieldRect.Transform, inset: 10).AddLabel("", 20, TextAlignment.Left, Ink);
        // The field holds a single line, so long text must not break into a second one.
        text.Wrap = false;
        var placeholder = Ui.CreateStretched("Placeholder", fieldRect.Transform, inset: 10).AddLabel("Name: letters only, 12 at most", 18, TextAlignment.Left, Muted);
        placeholder.Style = FontStyle.Italic;
        var submitted = Text(panel, "Submitted", 30, 446, 355, 28, "Nothing submitted yet", 18, Muted, TextAlignment.Left);
        var field = fieldRect.GameObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = placeholder;
            f.CharacterLimit = 12;
            // Spaces pass as well as letters, and letters of any alphabet count, so Cyrillic names
            // work. Any other character, such as '7', is answered with '\0' instead of itself.
            f.OnValidateInput = (_, _, c) => char.IsLetter(c) || c == ' ' ? c : '\0';
        });
        // The submitted text is put inside rich text tags, so the label shows the name in bold.
        field.OnSubmit.AddListener(t => submitted.Text = $"Submitted: <b>{t}</b>");
        field.OnCancel.AddListener(() => submitted.Text = "<color=#E04848>Cancelled</color>");

        var stickRect = Ui.Create("Joystick", panel, Vector2.Zero, new Vector2(30, 480), new Vector2(140, 140));
        stickRect.AddImage(Color.White.WithAlpha(0.16f), Sprites.Circle(128));
        var stickHandle = Ui.Create("Handle", stickRect.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        stickHandle.AddImage(Ink.WithAlpha(0.85f), Sprites.Circle(64));
        // The stick needs no listener: the animator reads its direction on each update and writes
        // it to the label set on the next line.
        animator.Stick = stickRect.GameObject.AddComponent<Joystick>(j => j.Handle = stickHandle);
        animator.StickLabel = Text(panel, "StickValue", 185, 530, 200, 40, "(0.00, 0.00)", 20, Ink, TextAlignment.Left);
    }

    private static void BuildMiddleColumn(Transform panel, DemoAnimator animator)
    {
        Section(panel, 420, 140, "Images and fills");
        var dial = Ui.Create("Dial", panel, Vector2.Zero, new Vector2(420, 176), new Vector2(96, 96));
        dial.AddImage(Control, Sprites.Circle(96));
        // The inset of 6 leaves a rim of the darker disc visible around the fill, so the dial
        // reads as a gauge even when nearly empty.
        var dialFill = Ui.CreateStretched("Fill", dial.Transform, inset: 6).AddImage(Accent, Sprites.Circle(96));
        dialFill.FillMethod = ImageFillMethod.Radial360;
        // The fill amount is left to the animator, as is that of the health bar below.
        animator.Dial = dialFill;

        Text(panel, "HealthCaption", 536, 176, 240, 24, "Health", 18, Muted, TextAlignment.Left);
        var bar = Ui.Create("HealthBar", panel, Vector2.Zero, new Vector2(536, 204), new Vector2(240, 20));
        bar.AddImage(Control);
        var barFill = Ui.CreateStretched("Fill", bar.Transform).AddImage(Color.FromHex("D64545"));
        barFill.FillMethod = ImageFillMethod.Horizontal;
        animator.Health = barFill;

        var coin = Ui.Create("Coin", panel, Vector2.Zero, new Vector2(536, 238), new Vector2(34, 34));
        coin.AddImage(Color.White, Sprites.Coin(64));
        Text(panel, "Balance", 578, 238, 200, 34, "1 250", 24, Color.FromHex("FFD24A"), TextAlignment.Left);

        Section(panel, 420, 290, "Emoji");
        // One picture for each value of the enum, 56 wide and 66 apart. Six fit before the right
        // column, the sixth ending at 420 + 5 * 66 + 56 = 806; a seventh would run into it.
        var faces = Enum.GetValues<EmojiFace>();
        for (var i = 0; i < faces.Length; i++)
            Ui.Create($"Emoji{i}", panel, Vector2.Zero, new Vector2(420 + i * 66, 322), new Vector2(56, 56)).AddImage(Color.White, Sprites.Emoji(faces[i], 64));

        Section(panel, 420, 392, "Outline and overlay");
        var framed = Ui.Create("Framed", panel, Vector2.Zero, new Vector2(420, 428), new Vector2(120, 120));
        framed.AddImage(Color.White, Sprites.BloodSplatter(128, seed: 7));
        var outline = framed.GameObject.AddComponent<Outline>(o => { o.EffectColor = Color.FromHex("F2C14E"); o.Thickness = 3; });
        var toggle = Ui.CreateButton("OutlineToggle", panel, Vector2.Zero, new Vector2(560, 428), new Vector2(200, 50), "Outline: on", Control, Rounded, 20, RoundedBorder);
        // Relies on the button having been made with a caption, which gives it a Label child. It
        // is looked up once and kept for the handler.
        var toggleCaption = toggle.GetComponentInChildren<Label>()!;
        toggle.OnClick.AddListener(() =>
        {
            // The switch comes first, so the caption is chosen from the new state. The button's
            // starting text says "on" to match an outline that begins enabled.
            outline.Enabled = !outline.Enabled;
            toggleCaption.Text = outline.Enabled ? "Outline: on" : "Outline: off";
        });
    }

    private static void BuildRightColumn(Transform panel)
    {
        Section(panel, 820, 140, "Lobbies");
        var listRect = Ui.Create("Lobbies", panel, Vector2.Zero, new Vector2(820, 176), new Vector2(370, 240));
        listRect.AddImage(Field, Rounded, RoundedBorder);
        var list = listRect.GameObject.AddComponent<ScrollContent>(s => { s.Padding = 8; s.Spacing = 6; });

        // The order of the two labels matters: Refresh finds them by index, the name at 0 and the
        // players at 1. Both stretch over the whole row and differ in alignment, which puts them
        // at opposite ends.
        var rowTemplate = new Template("LobbyRow", row =>
        {
            var rt = row.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(0, 44));
            rt.AddImage(Control, Rounded, 8);
            row.AddComponent<Button>();
            var name = Ui.CreateStretched("Name", row.Transform, inset: 12).AddLabel("", 20, TextAlignment.Left, Ink);
            name.Wrap = false;
            Ui.CreateStretched("Players", row.Transform, inset: 12).AddLabel("", 20, TextAlignment.Right, Muted);
        });
        var templateRow = rowTemplate.Instantiate(list.Transform);
        // Kept hidden in the list as the model that each rebuild takes its rows from, so it must
        // not be destroyed while the refresh button is in use.
        templateRow.SetActive(false);

        var names = new[] { "Night shift", "Сторожка", "Generators only", "Quiet woods", "Old mill", "Basement", "Last light", "Ночной лес" };
        var refreshes = 0;
        void Refresh()
        {
            // The multiplication and remainder come before the sum, so successive calls give 3, 5,
            // 7 and then 3 again. This shows the list both growing and shrinking.
            var count = 3 + refreshes++ * 2 % 6;
            UiRows.Rebuild(templateRow, Enumerable.Range(0, count), (row, i) =>
            {
                var labels = row.GetComponentsInChildren<Label>();
                // The remainder keeps the index valid if the count ever exceeds the eight names;
                // at most seven rows are asked for now.
                labels[0].Text = names[i % names.Length];
                // Players run from 1 to 4 and start over, so the fifth row shows "1/4" again.
                labels[1].Text = $"{1 + i % 4}/4";
            });
        }
        // Fills the list at once; later calls come from the button.
        Refresh();
        var refresh = Ui.CreateButton("Refresh", panel, Vector2.Zero, new Vector2(1070, 136), new Vector2(120, 34), "Refresh", Control, Rounded, 18, RoundedBorder);
        refresh.OnClick.AddListener(Refresh);

        Section(panel, 820, 428, "Skin card");
        var card = Ui.Create("Card", panel, Vector2.Zero, new Vector2(820, 460), new Vector2(170, 160));
        card.AddImage(Color.FromHex("232934"), Rounded, RoundedBorder);
        var previewRect = Ui.Create("Preview", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(150, 110));
        // With the pivot on the top edge, the 8 is the gap above the preview. It then ends at 8 +
        // 110 = 118, just clear of the name at 122.
        previewRect.Pivot = new Vector2(0.5f, 0);
        previewRect.GameObject.AddComponent<ModelPreview>().Show(new Template("PreviewModel", _ => { }));
        Text(card.Transform, "Name", 0, 122, 170, 30, "<b>Survivor</b>", 20, Ink, TextAlignment.Top);
        var buy = Ui.CreateButton("Buy", panel, Vector2.Zero, new Vector2(1005, 460), new Vector2(185, 50), "Buy 500", Accent, Rounded, 20, RoundedBorder);
        // Anchored to the middle of the button's left edge, so it stays centred vertically if the
        // button's height changes.
        Ui.Create("Icon", buy.Transform, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(26, 26)).AddImage(Color.White, Sprites.Coin(32));
    }

    /// <summary>
    /// The title serves as both the object's name and its text. Callers place the heading about 30
    /// units above the widgets it belongs to.
    /// </summary>
    private static void Section(Transform parent, float x, float y, string title)
        => Text(parent, title, x, y, 360, 28, title, 20, Muted, TextAlignment.Left).Style = FontStyle.Bold;

    /// <summary>
    /// Position and size are in the parent's units, from its top left corner. A null colour means
    /// Ink, which cannot be a default value itself because it is not a constant. Wrapping is off,
    /// so text longer than w stays on one line.
    /// </summary>
    private static Label Text(Transform parent, string name, float x, float y, float w, float h, string text, float size, Color? color = null, TextAlignment alignment = TextAlignment.TopLeft)
    {
        var label = Ui.Create(name, parent, Vector2.Zero, new Vector2(x, y), new Vector2(w, h)).AddLabel(text, size, alignment, color ?? Ink);
        label.Wrap = false;
        return label;
    }

    // Moves the fills so the demo shows them working, and prints the stick's direction.
    private sealed class DemoAnimator : Behaviour
    {
        /// <summary>
        /// Set by the column methods while the canvas is being built, not by this class.
        /// </summary>
        public Image? Dial;
        public Image? Health;
        public Joystick? Stick;
        public Label? StickLabel;
        private float _time;

        protected override void Update()
        {
            _time += Time.FrameDeltaTime;
            // The sine is brought into 0 to 1 and then into 0.15 to 1, so the dial never empties.
            // It starts at 0.575 and repeats about every 7 seconds.
            if (Dial.IsAlive()) Dial.FillAmount = 0.15f + 0.85f * (0.5f + 0.5f * MathF.Sin(_time * 0.9f));
            // Swings between 0.3 and 1 in the same way, but the cosine makes it start full, and it
            // takes about 10.5 seconds, so the two fills drift apart.
            if (Health.IsAlive()) Health.FillAmount = 0.3f + 0.7f * (0.5f + 0.5f * MathF.Cos(_time * 0.6f));
            // Each target is tested on its own, so destroying one widget does not stop the others.
            // The invariant culture keeps the decimal point in every locale, as in "(0.50,
            // -1.00)".
            if (Stick.IsAlive() && StickLabel.IsAlive())
                StickLabel.Text = string.Create(CultureInfo.InvariantCulture, $"({Stick.Direction.X:0.00}, {Stick.Direction.Y:0.00})");
        }
    }
}
