/*
 * Assembles the menu's lobby screens in code and hands their widgets to the components that run
 * them. Both `BuildAll` overloads end in the one taking ready map entries, which calls one builder
 * per screen and returns the controllers in a `Screens` record. Each builder creates its widgets
 * first and then adds the controller, filling its properties in the configuration callback. List
 * rows are templates, so their widgets are created only when the row callback runs. No click
 * handlers are attached here; the controllers receive the buttons instead.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.Content.Maps;
using Blackout.Game.InputWindow;
using Blackout.Game.Lobby;

namespace Blackout.Game.Content.Menu;

/// <summary>
/// The lobby screens of the menu, side by side under one canvas: the lobby browser, the lobby room
/// with its map picker, the create form and the input window, drawn in that order so the form covers
/// the browser and the input window covers everything. The browser is what the menu's lobby button
/// switches on; the others show themselves as the lobby events come.
/// </summary>
/// <remarks>
/// The browser and the room are laid out small and shown scaled up (1.85 and 1.5), so their sizes
/// below are in their own unscaled units. All four must be built active: each finishes setting
/// itself up (subscriptions, hiding) before its first frame.
/// </remarks>
public static class LobbyScreensBuilder
{
    /// <summary>
    /// Compared with the map's name exactly, case included. If no map matches, the incoming order
    /// stays as it is.
    /// </summary>
    private const string StartMap = "Catacombs";

    private static readonly Color Row = Color.FromHex("2A303B");
    private static readonly Color Accent = new(0.55f, 0.12f, 0.1f);
    private static readonly Color Warning = Color.FromHex("F07A6A");

    /// <summary>The built screens.</summary>
    public sealed record Screens(LobbyListUI Browser, LobbyCreateUI Form, UI_InputWindow InputWindow, LobbyUI Room, MapWindowUI MapPicker);

    /// <summary>Builds the screens with a picker over <paramref name="maps"/>, "Catacombs" first when it is one of them.</summary>
    public static Screens BuildAll(Transform canvas, IEnumerable<MapDefinition> maps)
    {
        ArgumentNullException.ThrowIfNull(maps);
        // The sort is stable, so only the start map moves: A, Catacombs, B becomes Catacombs, A,
        // B. `ToList` renders each picture once, here, rather than again on each pass over the
        // sequence.
        var entries = maps.OrderBy(m => m.Name == StartMap ? 0 : 1).Select(m => new Map(m.Name, MapPicture.Render(m))).ToList();
        return BuildAll(canvas, entries);
    }

    /// <summary>Builds the screens with a picker over the given entries, in their order.</summary>
    public static Screens BuildAll(Transform canvas, IList<Map> maps)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var browser = BuildBrowser(canvas);
        // The picker is part of the room's hierarchy, so both come from one call.
        var (room, picker) = BuildRoom(canvas, maps);
        var form = BuildForm(canvas);
        var input = BuildInputWindow(canvas);
        // The arguments follow the record's order, which differs from the drawing order of the
        // calls above.
        return new Screens(browser, form, input, room, picker);
    }

    private static LobbyListUI BuildBrowser(Transform canvas)
    {
        var root = Panel("LobbyBrowser", canvas, new Vector2(620, 330));
        // 620 by 330 units become about 1147 by 610 on the canvas.
        root.Transform.LocalScale = new Vector3(1.85f);
        MenuLook.Text(root.Transform, "Title", Vector2.Zero, new Vector2(18, 12), new Vector2(200, 28), "Lobbies", 20, MenuLook.Ink, TextAlignment.Left).Style = FontStyle.Bold;
        // Offsets in the header count from the right edge and leave gaps of 8: close takes 12 +
        // 26, so create starts at 46, and 46 + 96 + 8 puts refresh at 150. Widening one button
        // means moving those to its left.
        var refresh = SmallButton("Refresh", root.Transform, new Vector2(1, 0), new Vector2(-150, 12), new Vector2(80, 26), "Refresh", MenuLook.Control);
        var create = SmallButton("Create", root.Transform, new Vector2(1, 0), new Vector2(-46, 12), new Vector2(96, 26), "Create", Accent);
        var close = SmallButton("Close", root.Transform, new Vector2(1, 0), new Vector2(-12, 12), new Vector2(26, 26), "×", MenuLook.Control);
        MenuLook.Text(root.Transform, "Columns", Vector2.Zero, new Vector2(22, 46), new Vector2(300, 18), "Name", 11, MenuLook.Muted, TextAlignment.Left);
        // The list is 596 wide in a panel of 620, a margin of 12 on each side. With the row's own
        // offset of 84 that makes 96, which keeps this heading above the player counts, give or
        // take the list's padding.
        MenuLook.Text(root.Transform, "PlayersColumn", new Vector2(1, 0), new Vector2(-96, 46), new Vector2(80, 18), "Players", 11, MenuLook.Muted, TextAlignment.Right);
        // The list ends at 66 + 232 = 298, leaving 32 units at the bottom for the join failure
        // line, which needs 28.
        var list = Ui.Create("Lobbies", root.Transform, new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(596, 232));
        list.GameObject.AddComponent<ScrollContent>(s => { s.Padding = 2; s.Spacing = 4; });
        var failed = MenuLook.Text(root.Transform, "JoinFailed", new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(560, 20), "", 12, Warning);
        return root.GameObject.AddComponent<LobbyListUI>(b =>
        {
            b.LobbyTemplate = LobbyRow();
            b.LobbyContainer = list.Transform;
            b.RefreshButton = refresh;
            b.CreateLobbyButton = create;
            b.CloseButton = close;
            b.JoinFailedText = failed;
        });
    }

    /// <summary>
    /// The widgets are locals of the callback, so each row's component gets the widgets of its own
    /// row. The texts start empty and are handed to `LobbyListSingleUI`.
    /// </summary>
    private static Template LobbyRow() => new("LobbyRow", row =>
    {
        // Added first because the background image is attached through it. Only the height of 34
        // is set; the width is not fixed here.
        var rect = row.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(0, 34));
        rect.AddImage(Row, MenuLook.Rounded, 8);
        // The button sits on the row itself, and the "Join" text below is a plain label, so the
        // whole row is the click area.
        var button = row.AddComponent<Button>();
        var name = MenuLook.Text(row.Transform, "Name", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(380, 26), "", 15, MenuLook.Ink, TextAlignment.Left);
        var players = MenuLook.Text(row.Transform, "Players", new Vector2(1, 0.5f), new Vector2(-84, 0), new Vector2(70, 26), "", 15, MenuLook.Gold, TextAlignment.Right);
        MenuLook.Text(row.Transform, "Join", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(60, 26), "Join", 13, MenuLook.Muted, TextAlignment.Right);
        row.AddComponent<LobbyListSingleUI>(s =>
        {
            s.LobbyNameText = name;
            s.PlayersText = players;
            s.Button = button;
        });
    });

    private static (LobbyUI Room, MapWindowUI Picker) BuildRoom(Transform canvas, IList<Map> maps)
    {
        var root = Panel("LobbyRoom", canvas, new Vector2(700, 380));
        // Zero scale keeps the room invisible while it stays active, as its setup requires. The
        // shown scale is not applied here.
        root.Transform.LocalScale = Vector3.Zero;
        var name = MenuLook.Text(root.Transform, "LobbyName", Vector2.Zero, new Vector2(20, 14), new Vector2(380, 30), "", 20, MenuLook.Ink, TextAlignment.Left);
        name.Style = FontStyle.Bold;
        var count = MenuLook.Text(root.Transform, "PlayerCount", Vector2.Zero, new Vector2(20, 44), new Vector2(200, 20), "", 14, MenuLook.Gold, TextAlignment.Left);
        // The players end at 14 + 380 = 394 and the picker begins at 700 - 16 - 270 = 414, so
        // neither can grow by more than 20 without overlapping the other.
        var list = Ui.Create("Players", root.Transform, Vector2.Zero, new Vector2(14, 72), new Vector2(380, 240));
        list.AddImage(Color.FromHex("151920"), MenuLook.Rounded, 8).RaycastTarget = false;
        list.GameObject.AddComponent<ScrollContent>(s => { s.Padding = 6; s.Spacing = 4; });

        var pickerRect = Ui.Create("MapWindow", root.Transform, new Vector2(1, 0), new Vector2(-16, 20), new Vector2(270, 220));
        MenuLook.Text(pickerRect.Transform, "Caption", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(270, 18), "Map", 12, MenuLook.Muted);
        var image = Ui.Create("Picture", pickerRect.Transform, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(200, 150)).AddImage(Color.White);
        image.RaycastTarget = false;
        // The picture is 200 wide in a window of 270, which leaves 35 on each side for an arrow of
        // 28. The arrows' offset of 82 centres them on the picture, which spans 22 to 172.
        var prev = SmallButton("Previous", pickerRect.Transform, new Vector2(0, 0), new Vector2(0, 82), new Vector2(28, 32), "<", MenuLook.Control);
        var next = SmallButton("Next", pickerRect.Transform, new Vector2(1, 0), new Vector2(0, 82), new Vector2(28, 32), ">", MenuLook.Control);
        var mapName = MenuLook.Text(pickerRect.Transform, "MapName", new Vector2(0.5f, 0), new Vector2(0, 178), new Vector2(260, 26), "", 16, MenuLook.Ink);
        // Has to exist before the room's component, which takes it as `MapWindowUI`.
        var picker = pickerRect.GameObject.AddComponent<MapWindowUI>(p =>
        {
            p.Maps = maps;
            p.NextButton = next;
            p.PrevButton = prev;
            p.MapNameText = mapName;
            p.MapImage = image;
        });

        // Anchored to the bottom: the start button reaches up to 18 + 40 = 58, so 70 leaves this
        // text 12 above it.
        var autoStart = MenuLook.Text(root.Transform, "AutoStart", new Vector2(1, 1), new Vector2(-16, -70), new Vector2(270, 30), "", 22, MenuLook.Gold);
        var leave = SmallButton("Leave", root.Transform, new Vector2(0, 1), new Vector2(14, -18), new Vector2(130, 36), "Leave", MenuLook.Control);
        var start = SmallButton("Start", root.Transform, new Vector2(1, 1), new Vector2(-16, -18), new Vector2(170, 40), "Start", Accent);
        var room = root.GameObject.AddComponent<LobbyUI>(r =>
        {
            r.PlayerSingleTemplate = PlayerRow();
            r.Container = list.Transform;
            r.LobbyNameText = name;
            r.AutoStartText = autoStart;
            r.PlayerCountText = count;
            r.LeaveLobbyButton = leave;
            r.StartButton = start;
            r.MapWindowUI = picker;
        });
        return (room, picker);
    }

    private static Template PlayerRow() => new("PlayerRow", row =>
    {
        var rect = row.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(0, 32));
        rect.AddImage(Row, MenuLook.Rounded, 8).RaycastTarget = false;
        var name = MenuLook.Text(row.Transform, "Name", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(260, 26), "", 15, MenuLook.Ink, TextAlignment.Left);
        // Fully transparent at first, since an image without a picture would otherwise show as a
        // white square.
        var picture = Ui.Create("Character", row.Transform, new Vector2(1, 0.5f), new Vector2(-74, 0), new Vector2(24, 24)).AddImage(Color.White.WithAlpha(0f));
        picture.RaycastTarget = false;
        // The button takes 6 + 60 from the right edge, and a gap of 8 gives the picture's offset
        // of 74.
        var kick = SmallButton("Kick", row.Transform, new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(60, 24), "Kick", Accent);
        row.AddComponent<LobbyPlayerSingleUI>(s =>
        {
            s.PlayerNameText = name;
            s.CharacterImage = picture;
            s.KickPlayerButton = kick;
        });
    });

    private static LobbyCreateUI BuildForm(Transform canvas)
    {
        // The stretched root carries both the shade and the controller, with the visible panel as
        // its child, so switching or scaling the root affects both.
        var root = Ui.CreateStretched("LobbyCreate", canvas);
        root.AddImage(MenuLook.Shade);
        var panel = Ui.Create("Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 400));
        panel.AddImage(Color.White, MenuLook.Panel, MenuLook.Radius);
        MenuLook.Text(panel.Transform, "Title", new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(400, 40), "Create lobby", 30, MenuLook.Ink).Style = FontStyle.Bold;
        var close = SmallButton("Close", panel.Transform, new Vector2(1, 0), new Vector2(-18, 18), new Vector2(42, 42), "×", MenuLook.Control, 26);
        // Fields are 54 high and 70 apart, so the last one ends at 284. The create button starts
        // at 400 - 28 - 60 = 312, which leaves no room for a fourth field without a taller panel.
        var (nameButton, nameText) = Field(panel.Transform, "LobbyName", 90, "Name");
        var (visibilityButton, visibilityText) = Field(panel.Transform, "PublicPrivate", 160, "Visibility");
        var (playersButton, playersText) = Field(panel.Transform, "MaxPlayers", 230, "Max players");
        var create = SmallButton("Create", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(240, 60), "Create", Accent, 28);
        return root.GameObject.AddComponent<LobbyCreateUI>(f =>
        {
            f.CreateButton = create;
            f.LobbyNameButton = nameButton;
            f.PublicPrivateButton = visibilityButton;
            f.MaxPlayersButton = playersButton;
            f.CloseButton = close;
            f.LobbyNameText = nameText;
            f.PublicPrivateText = visibilityText;
            f.MaxPlayersText = playersText;
        });
    }

    // A caption on the left and a button on the right whose own caption shows the value.
    private static (Button Button, Label Value) Field(Transform panel, string name, float y, string caption)
    {
        // The caption's middle is at y + 8 + 20 = y + 28 and the button's at y + 27, so they read
        // as one line.
        MenuLook.Text(panel, name + "Caption", Vector2.Zero, new Vector2(40, y + 8), new Vector2(170, 40), caption, 22, MenuLook.Muted, TextAlignment.Left);
        var button = SmallButton(name, panel, new Vector2(1, 0), new Vector2(-40, y), new Vector2(260, 54), "", MenuLook.Control, 24);
        // The returned label is the button's own caption, created empty; writing a value to it
        // changes the button's face.
        return (button, CaptionOf(button));
    }

    private static UI_InputWindow BuildInputWindow(Transform canvas)
    {
        // The shade over the whole screen catches every click while the window is open.
        var root = Ui.CreateStretched("InputWindow", canvas);
        root.AddImage(MenuLook.Shade);
        var panel = Ui.Create("Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 240));
        panel.AddImage(Color.White, MenuLook.Panel, MenuLook.Radius);
        var title = MenuLook.Text(panel.Transform, "Title", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(420, 36), "", 26, MenuLook.Ink);
        title.Style = FontStyle.Bold;
        var fieldRect = Ui.Create("InputField", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(420, 52));
        fieldRect.AddImage(MenuLook.Control, MenuLook.Rounded, 10);
        // The label lies inside the field with an inset of 12 and doesn't wrap, so the entry stays
        // on one line.
        var text = Ui.CreateStretched("Text", fieldRect.Transform, inset: 12).AddLabel("", 24, TextAlignment.Left, MenuLook.Ink);
        text.Wrap = false;
        var field = fieldRect.GameObject.AddComponent<InputField>(f => f.TextComponent = text);
        // Each button takes 30 + 190 = 220 from its side of the 480 wide panel, leaving 40 between
        // them.
        var ok = ClickButton("Ok", panel.Transform, new Vector2(1, 1), new Vector2(-30, -24), "OK", Accent);
        var cancel = ClickButton("Cancel", panel.Transform, new Vector2(0, 1), new Vector2(30, -24), "Cancel", MenuLook.Control);
        return root.GameObject.AddComponent<UI_InputWindow>(w =>
        {
            w.OkBtn = ok;
            w.CancelBtn = cancel;
            w.TitleText = title;
            w.InputField = field;
            // The component sits on the full-screen root, so it is given the panel separately.
            w.Body = panel.Transform;
        });
    }

    /// <summary>
    /// Ends in a `ClickElement` instead of a `Button`, the type the input window takes, so
    /// background and caption are put together by hand here.
    /// </summary>
    private static ClickElement ClickButton(string name, Transform parent, Vector2 anchor, Vector2 position, string caption, Color colour)
    {
        var rect = Ui.Create(name, parent, anchor, position, new Vector2(190, 54));
        rect.AddImage(colour, MenuLook.Rounded, 10);
        CreateCaption(rect.Transform, caption, 24);
        return rect.GameObject.AddComponent<ClickElement>();
    }

    private static RectTransform Panel(string name, Transform canvas, Vector2 size)
    {
        var root = Ui.Create(name, canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        root.AddImage(Color.White, MenuLook.Panel, MenuLook.Radius);
        return root;
    }

    /// <summary>
    /// The default size of 13 is meant for screens that are scaled up: in the browser it shows as
    /// 13 * 1.85, about 24. The form is not scaled and passes 24 to 28 itself.
    /// </summary>
    private static Button SmallButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color colour, float fontSize = 13)
    {
        var button = Ui.CreateButton(name, parent, anchor, position, size, caption, colour, MenuLook.Rounded, fontSize, 8);
        CaptionOf(button).Wrap = false;
        return button;
    }

    private static void CreateCaption(Transform parent, string caption, float fontSize)
        => Ui.CreateStretched("Caption", parent).AddLabel(caption, fontSize).Wrap = false;

    /// <summary>
    /// Relies on `Ui.CreateButton` making a child called "Caption" with a label, even for an empty
    /// text. The `!` only quiets the compiler, so a missing child would throw while the menu is
    /// being built.
    /// </summary>
    private static Label CaptionOf(Button button) => button.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
}
