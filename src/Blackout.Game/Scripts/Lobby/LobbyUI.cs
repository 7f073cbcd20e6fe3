using System.Collections;
using System.Globalization;
using Blackout.Engine;
using Blackout.Engine.Routines;
using Blackout.Engine.UI;
using Blackout.Net;

namespace Blackout.Game.Lobby;

/// <summary>
/// The lobby room: a row per member (with kick buttons for the lobby host), the lobby's name, its
/// count, the map picker, Leave and Start, and the 60-second countdown that starts the match.
/// Rebuilt from scratch on every lobby update.
/// </summary>
/// <remarks>
/// The room runs one countdown at a time: a join starts a fresh one and a leave or kick stops it, so
/// leaving and rejoining cannot start the match early. Only a device that is both the lobby host and
/// the networked host (server with its own client) starts, by button or countdown, and only once.
/// </remarks>
public sealed class LobbyUI : Behaviour
{
    /// <summary>Seconds from a join to the automatic start.</summary>
    public const int AutoStartSeconds = 60;

    private const float ShownScale = 1.5f;

    private LobbyManager? _lobbyManager;
    private NetworkManager? _networkManager;
    private Routine? _autoStart;
    private bool _started;

    /// <summary>Builds one member row; its root carries a <see cref="LobbyPlayerSingleUI"/>.</summary>
    public Template? PlayerSingleTemplate { get; set; }

    /// <summary>Where the rows go; the room owns every child.</summary>
    public Transform? Container { get; set; }

    public Label? LobbyNameText { get; set; }

    public Label? AutoStartText { get; set; }

    public Label? PlayerCountText { get; set; }

    public Button? LeaveLobbyButton { get; set; }

    public Button? StartButton { get; set; }

    public MapWindowUI? MapWindowUI { get; set; }

    /// <summary>The rows, in the lobby's order.</summary>
    public IEnumerable<LobbyPlayerSingleUI> Rows => Lobby.Rows.Of<LobbyPlayerSingleUI>(Container);

    /// <summary>True while the countdown of the last join runs.</summary>
    public bool IsCountingDown => _autoStart is { IsRunning: true };

    private NetworkManager? Network => _networkManager.IsAlive() ? _networkManager : _networkManager = NetworkManager.Instance;

    // Start needs the lobby's host with the match server and its own client on this device.
    private bool CanStart => _lobbyManager is not null && _lobbyManager.IsLobbyHost() && Network is { IsHostStarted: true };

    /// <summary>Rebuilds the room from <paramref name="lobby"/> and shows it; missing names or map leave their parts blank.</summary>
    public void UpdateLobby(Cloud.Lobbies.Lobby lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        ClearLobby();
        var isHost = _lobbyManager?.IsLobbyHost() ?? false;
        if (Container is not null && PlayerSingleTemplate is not null)
        {
            foreach (var player in lobby.Players)
            {
                if (Lobby.Rows.Add<LobbyPlayerSingleUI>(PlayerSingleTemplate, Container) is not { } single) continue;
                single.SetKickPlayerButtonVisible(isHost && player.Id != _lobbyManager!.PlayerId);
                single.UpdatePlayer(player);
            }
        }
        LobbyText.ShowTyped(LobbyNameText, lobby.Name);
        if (PlayerCountText.IsAlive()) PlayerCountText.Text = LobbyText.Occupancy(lobby);
        if (MapWindowUI.IsAlive() && lobby.Data.TryGetValue(LobbyManager.KEY_MAP_NAME, out var map)) MapWindowUI.UpdateMap(map.Value);
        StartButton?.GameObject.SetActive(CanStart);
        Show();
    }

    /// <summary>Destroys every row.</summary>
    public void ClearLobby() => Lobby.Rows.Clear(Container);

    public void Show() => WindowScale.To(Transform, ShownScale);

    public void Hide() => WindowScale.To(Transform, 0f);

    /// <summary>
    /// The countdown for <paramref name="lobbyId"/>: the label counts 60 down to 1, a second a step, and
    /// at the end the match starts if this device may start it and is still in that lobby, unlocked.
    /// </summary>
    public IEnumerator AutoStartGame(string lobbyId)
    {
        var manager = LobbyManager.Instance;
        var counter = 0;
        while (manager?.JoinedLobby is { IsLocked: false })
        {
            yield return new WaitForSeconds(1f);
            if (this.IsAlive() && GameObject.ActiveInHierarchy && AutoStartText.IsAlive())
                AutoStartText.Text = (AutoStartSeconds - counter).ToString(CultureInfo.InvariantCulture);
            counter++;
            if (counter < AutoStartSeconds) continue;
            if (manager.JoinedLobby is { IsLocked: false } lobby && lobby.Id == lobbyId) StartGame();
            yield break;
        }
    }

    /// <summary>Starts the match once, when this device may: the Start button and the countdown both come here.</summary>
    public void StartGame()
    {
        if (_started || !CanStart) return;
        _started = _lobbyManager!.StartGame();
    }

    public void OnJoinedLobby(object? sender, LobbyEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        StopCountdown();
        _started = false;
        if (_lobbyManager?.JoinedLobby is { } joined) UpdateLobby(joined);
        _autoStart = this.StartRoutine(AutoStartGame(e.lobby.Id));
    }

    public void UpdateLobby_Event(object? sender, LobbyEventArgs e)
    {
        if (_lobbyManager?.JoinedLobby is { } joined) UpdateLobby(joined);
    }

    public void LobbyManager_OnLeftLobby(object? sender, EventArgs e)
    {
        StopCountdown();
        _started = false;
        ClearLobby();
        Hide();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        StartButton?.GameObject.SetActive(false);
        _lobbyManager = LobbyManager.Instance;
        _networkManager = NetworkManager.Instance;
        LeaveLobbyButton?.OnClick.AddListener(() => _ = _lobbyManager?.LeaveLobby());
        StartButton?.OnClick.AddListener(StartGame);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (_lobbyManager is not null)
        {
            _lobbyManager.OnJoinedLobby += OnJoinedLobby;
            _lobbyManager.OnJoinedLobbyUpdate += UpdateLobby_Event;
            _lobbyManager.OnLeftLobby += LobbyManager_OnLeftLobby;
            _lobbyManager.OnKickedFromLobby += LobbyManager_OnLeftLobby;
        }
        Hide();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_lobbyManager is null) return;
        _lobbyManager.OnJoinedLobby -= OnJoinedLobby;
        _lobbyManager.OnJoinedLobbyUpdate -= UpdateLobby_Event;
        _lobbyManager.OnLeftLobby -= LobbyManager_OnLeftLobby;
        _lobbyManager.OnKickedFromLobby -= LobbyManager_OnLeftLobby;
    }

    private void StopCountdown()
    {
        this.StopRoutine(_autoStart);
        _autoStart = null;
        if (AutoStartText.IsAlive()) AutoStartText.Text = "";
    }
}
