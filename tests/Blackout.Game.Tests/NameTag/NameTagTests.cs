/*
 * Checks where the local player's name comes from, when a name tag has a point on screen, and in
 * what order and at what depth tags are painted. Each test runs in its own engine runtime with no
 * network, builds the few objects it needs and calls the game code directly. Painting is checked
 * through a recorder that turns painter calls into strings, so order and depth are compared as one
 * list.
 */
using Blackout.TestHarness;
using System.Numerics;
using Blackout.Cloud.Lobbies;
using Blackout.Engine;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Platform;
using Blackout.Engine.Rendering;
using Blackout.Engine.Services;
using Blackout.Game.Lobby;
using Blackout.Game.Objects.Player;

namespace Blackout.Game.Tests.NameTag;

public sealed class NameTagTests : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly LoggedErrors _errors = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so every row starts with a new runtime and an
    /// empty preference store; a name saved by one row cannot reach the row that expects "Player".
    /// </summary>
    public NameTagTests()
    {
        _runtime = EngineRuntime.Create();
        Prefs.Use(new PrefsStore(null));
    }

    public void Dispose()
    {
        // The error log is created before the runtime and released after it, even when the
        // runtime's disposal throws.
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }

    // In a lobby the name is the one the lobby holds for this player; outside, the saved name, and
    // "Player" when none was saved.
    [Theory]
    [InlineData(true, null, "Carol")]
    [InlineData(true, "Dave", "Carol")]
    [InlineData(false, "Dave", "Dave")]
    [InlineData(false, null, "Player")]
    public void The_local_name_comes_from_the_lobby_or_the_saved_name(bool inLobby, string? saved, string expected)
    {
        if (saved is not null) Prefs.SetString(PlayerUI.KEY_PLAYER_NAME, saved);
        if (inLobby)
        {
            // The lobby keeps the name under the same key as the preferences. With "Dave" saved
            // and "Carol" here, the second row shows that the lobby wins.
            var me = new Player("me", new Dictionary<string, PlayerDataObject> { [PlayerUI.KEY_PLAYER_NAME] = new(DataVisibility.Public, "Carol") });
            var lobby = new Blackout.Cloud.Lobbies.Lobby("l", "L", "host", [new Player("host"), me], 4, 2, false, false, DateTimeOffset.UnixEpoch, new Dictionary<string, DataObject>());
            // The id "me" has to pick the second of the lobby's two players; the first carries no
            // name.
            new GameObject("Lobby").AddComponent<LobbyManager>().SetSession("me", lobby);
        }
        Assert.Equal(expected, PlayerUI.LocalUserName());
    }

    // The tag hangs over the head: drawn where that point lands in front of the camera, not at all
    // behind it, when hidden, or without text.
    [Fact]
    public void A_tag_is_drawn_only_in_front_of_the_camera()
    {
        Screen.Current.Width = 1280;
        Screen.Current.Height = 720;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var tag = new GameObject("Bot").AddComponent<Objects.Player.NameTag>(t => { t.Text = "Player123"; t.Height = 2f; });

        // Height 2 lifts the tag's point from y = -2 to 0, onto the camera's axis, so it lands in
        // the middle of 1280 x 720.
        tag.Transform.Position = new Vector3(0, -2f, 5f);
        Assert.True(tag.TryGetScreenPoint(camera, out var pixel));
        Assert.Equal(new Vector2(640, 360), pixel);

        // Mirrored through the camera, this point would still project to the middle pixel, so only
        // its depth can rule it out.
        tag.Transform.Position = new Vector3(0, -2f, -5f);
        Assert.False(tag.TryGetScreenPoint(camera, out _), "behind the camera");

        // Back in front, and Hidden is cleared again before the text is emptied, so each refusal
        // below has a single cause.
        tag.Transform.Position = new Vector3(0, -2f, 5f);
        tag.Hidden = true;
        Assert.False(tag.TryGetScreenPoint(camera, out _), "hidden");
        tag.Hidden = false;
        tag.Text = "";
        Assert.False(tag.TryGetScreenPoint(camera, out _), "no text");
    }

    // Each tag is painted at the depth its point has in the 3D frame, so a wall drawn nearer hides it;
    // far tags first, and the UI after them is drawn over everything again.
    [Fact]
    public void Each_tag_is_painted_at_its_own_depth_in_the_world()
    {
        Screen.Current.Width = 1280;
        Screen.Current.Height = 720;
        // Paint is given no camera, so this one carries the main camera tag.
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The near tag is created first, so painting the far one first shows sorting by distance
        // and not creation order.
        var near = new GameObject("Near").AddComponent<Objects.Player.NameTag>(t => t.Text = "Near");
        var far = new GameObject("Far").AddComponent<Objects.Player.NameTag>(t => t.Text = "Far");
        near.Transform.Position = new Vector3(1, 0, 4);
        far.Transform.Position = new Vector3(-1, 0, 12);
        var painter = new DepthRecorder();

        NameTagOverlay.Current.Paint(painter, new Vector2(1280, 720));

        // Uses the same six-decimal format as the recorder's SetWorldDepth; the two must stay
        // alike for the strings to match.
        string Depth(Objects.Player.NameTag tag) => $"depth {camera.DepthBufferValue(tag.WorldPoint):0.######}";
        Assert.Equal([Depth(far), "fill", "text Far", Depth(near), "fill", "text Near", "depth none"], painter.Calls);
    }

    /// <summary>
    /// Keeps only the kind of call, its text or its depth; positions and colours are dropped. Calls
    /// the test does not expect are recorded too, so a stray outline or clip would break the list
    /// comparison.
    /// </summary>
    private sealed class DepthRecorder : IPainter2D
    {
        public List<string> Calls { get; } = [];
        public void FillRect(RectF rect, Color color) => Calls.Add("fill");
        public void DrawText(string text, Vector2 position, float fontSize, Color color, FontStyle style) => Calls.Add("text " + text);
        public void SetWorldDepth(float? depth) => Calls.Add(depth is { } d ? $"depth {d:0.######}" : "depth none");
        public void DrawRectOutline(RectF rect, Color color, float thickness) => Calls.Add("outline");
        public void DrawSprite(Sprite sprite, RectF rect, Color tint, ImageFill fill) => Calls.Add("sprite");
        public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add("circle");
        public void DrawModelPreview(GameObject model, RectF rect, float yawDegrees) => Calls.Add("model");
        public void PushClip(RectF rect) => Calls.Add("clip");
        public void PopClip() => Calls.Add("unclip");
    }
}
