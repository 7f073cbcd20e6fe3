/*
 * Hands made-up lobby records to the room screen and checks its rows, Start button and 60-second
 * countdown. Join, Update and Leave store the record in the manager's session before they call the
 * room's handler, so the manager and the event agree on the lobby. RunHost brings up server and
 * client on this device, which a start needs besides an unlocked lobby hosted by "me". Wait then
 * moves game time through the countdown.
 */
using Blackout.Cloud.Lobbies;
using Blackout.Engine;
using Blackout.Engine.Scenes;
using Blackout.Game.Content.Menu;
using Blackout.Game.Lobby;
using Blackout.Net;
using Blackout.Net.Exchange;
using Blackout.TestHarness;
using static Blackout.Game.Tests.Support.UiDriver;

namespace Blackout.Game.Tests.Lobby;

// The room on one device signed in as "me": lobby records are handed to it as the manager's events
// would, and the match start shows as the start report (the map is an empty registered scene).
public sealed class LobbyRoomTests : MenuScreenFixture
{
    private const string Map = "RoomTestMap";
    private const string Started = "Start the game, {\"Start\":\"1\"}";

    private readonly LobbyManager _manager;
    private readonly NetworkManager _network;
    private readonly LobbyScreensBuilder.Screens _screens;

    public LobbyRoomTests()
    {
        SceneManager.Register(Map, _ => { });
        // No services here: the start's lobby lock fails as it would signed out, and the start goes on.
        ExpectErrors("The cloud services are not set up: sign in first.");
        // Made before Build, because the screens look for a manager that already exists.
        _manager = new GameObject("LobbyManager").AddComponent<LobbyManager>();
        _manager.SetSession("me", null);
        var root = new GameObject("Network");
        var transport = root.AddComponent<MemoryTransport>(t => t.Exchange = new MemoryExchange());
        _network = root.AddComponent<NetworkManager>(m => m.Transport = transport);
        _screens = Build();
    }

    private LobbyUI Room => _screens.Room;

    private int Starts => Log.Count(Started);

    /// <summary>
    /// Without players given, the list is the host and "me", so a record hosted by "me" holds "me"
    /// twice; tests that check rows pass their own players.
    /// </summary>
    private static Cloud.Lobbies.Lobby Record(string id, string hostId, bool locked = false, bool mapName = true, params Player[] players)
    {
        var data = new Dictionary<string, DataObject>();
        if (mapName) data[LobbyManager.KEY_MAP_NAME] = new(DataVisibility.Public, Map);
        return new(id, "Room " + id, hostId, players.Length > 0 ? players : [Named(hostId), Named("me")], 4, 2, locked, false, DateTimeOffset.UnixEpoch, data);
    }

    private static Player Named(string id) => new(id, new Dictionary<string, PlayerDataObject> { [LobbyManager.KEY_PLAYER_NAME] = new(DataVisibility.Public, id) });

    private void RunHost()
    {
        _network.ServerManager.StartConnection();
        _network.ClientManager.StartConnection();
        // Frames of zero length let the connection come up without using any of the countdown's
        // time.
        Assert.True(Runtime.StepUntil(() => _network.IsHostStarted, 60, 0f));
    }

    private void Join(Cloud.Lobbies.Lobby lobby)
    {
        _manager.SetSession("me", lobby);
        Room.OnJoinedLobby(_manager, new LobbyEventArgs { lobby = lobby });
    }

    private void Update(Cloud.Lobbies.Lobby lobby)
    {
        _manager.SetSession("me", lobby);
        Room.UpdateLobby_Event(_manager, new LobbyEventArgs { lobby = lobby });
    }

    private void Leave()
    {
        _manager.SetSession("me", null);
        Room.LobbyManager_OnLeftLobby(_manager, EventArgs.Empty);
    }

    [Fact]
    public void The_host_sees_a_kick_button_on_every_row_but_its_own_and_a_member_sees_none()
    {
        var nameless = new Player("ghost");
        // Three cases in one record: without a map name the picker stays on its first map, markup
        // in a name shows as typed, and a player without a name reads "Player". The count 3/4
        // follows the three players listed, not the record's fixed 2.
        Join(Record("a", "me", mapName: false, players: [Named("me"), Named("<i>Other</i>"), nameless]));
        Assert.Equal(["me", "<i>Other</i>", "Player"], [.. Room.Rows.Select(r => r.PlayerNameText!.Text)]);
        Assert.All(Room.Rows, r => Assert.False(r.PlayerNameText!.RichText));
        Assert.Equal([false, true, true], [.. Room.Rows.Select(r => r.KickPlayerButton!.GameObject.ActiveSelf)]);
        Assert.Equal("3/4", Room.PlayerCountText!.Text);
        Assert.Equal("A", _screens.MapPicker.SelectedMap);

        Update(Record("a", "other", players: [Named("other"), Named("me")]));
        Assert.Equal([false, false], [.. Room.Rows.Select(r => r.KickPlayerButton!.GameObject.ActiveSelf)]);
        // The lobby's map is shown although it is not among the picker's three.
        Assert.Equal(Map, _screens.MapPicker.SelectedMap);
    }

    [Fact]
    public void Start_shows_only_on_the_lobby_host_whose_device_runs_the_match_and_starts_once()
    {
        Join(Record("a", "me"));
        // "me" hosts the lobby, but no match server runs here yet; the next record turns that
        // round, with the server up and another host.
        Assert.False(Room.StartButton!.GameObject.ActiveSelf);
        RunHost();
        Update(Record("a", "other"));
        Assert.False(Room.StartButton.GameObject.ActiveSelf);
        Update(Record("a", "me"));
        Assert.True(Room.StartButton.GameObject.ActiveSelf);

        Room.StartGame();
        Room.StartGame();
        Assert.Equal(1, Starts);
    }

    [Fact]
    public void The_countdown_reads_60_a_second_after_the_join_and_starts_in_the_sixtieth_second()
    {
        RunHost();
        Join(Record("a", "me"));
        // After n whole seconds the text reads 61 - n: 60 after one, 2 after 59. The sixtieth
        // second starts the match.
        Wait(1f);
        Assert.Equal("60", Room.AutoStartText!.Text);
        Wait(58f);
        Assert.Equal("2", Room.AutoStartText.Text);
        Assert.Equal(0, Starts);
        Wait(1f);
        Assert.Equal(1, Starts);
    }

    [Fact]
    public void Leaving_at_30_seconds_and_rejoining_counts_afresh_from_60()
    {
        RunHost();
        Join(Record("a", "me"));
        Wait(30f);
        Leave();
        Assert.False(Room.IsCountingDown);
        Wait(0.5f);
        Join(Record("a", "me"));
        // 61.5 seconds after the first join, a countdown carried over would have started by now;
        // the new one reads 61 - 31 = 30.
        Wait(31f);
        Assert.Equal(0, Starts);
        Assert.Equal("30", Room.AutoStartText!.Text);
        Wait(29f);
        Assert.Equal(1, Starts);
    }

    [Fact]
    public void Joining_another_lobby_within_a_second_leaves_one_countdown_for_the_new_lobby()
    {
        RunHost();
        Join(Record("a", "other"));
        Wait(0.5f);
        Leave();
        Join(Record("b", "me"));
        // This is 60.2 seconds after the first join but 59.7 after the second, so a leftover first
        // countdown would show as an early start.
        Wait(59.7f);
        Assert.Equal(0, Starts);
        Wait(0.5f);
        Assert.Equal(1, Starts);
    }

    [Fact]
    public void A_locked_lobby_or_a_device_without_the_match_server_ends_the_countdown_without_a_start()
    {
        Join(Record("a", "me"));
        Wait(61f);
        Assert.Equal(0, Starts);

        RunHost();
        Join(Record("a", "me"));
        Wait(10f);
        Update(Record("a", "me", locked: true));
        // The countdown looks at the lobby once a second, so 1.1 seconds is enough for it to meet
        // the lock and end.
        Wait(1.1f);
        Assert.False(Room.IsCountingDown);
        Wait(60f);
        Assert.Equal(0, Starts);
    }
}
