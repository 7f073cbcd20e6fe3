using Blackout.Cloud;
using Blackout.Cloud.Core;
using Blackout.Engine;
using Blackout.Net;

namespace Blackout.Game.Lobby;

/// <summary>
/// The game's client of the cloud sign-in and lobby service: holds the lobby the player is in and tells
/// the rest of the game about it through its events. There is one, on the persistent network object;
/// everybody else reaches it through <see cref="Instance"/>.
/// </summary>
/// <remarks>
/// A front: the sign-in is <see cref="LobbySignIn"/>, the lobby operations <see cref="LobbyRequests"/>, the
/// heartbeat, poll and list refresh <see cref="LobbyUpkeep"/>, the match start <see cref="MatchStart"/>, all
/// on one <see cref="LobbySession"/>. Every operation starts on the main thread, returns at once and
/// continues there after each request; the returned task only says when it is over and never faults:
/// failures the operation does not handle go to the debug log as errors. Several operations may be in
/// flight; the answer that arrives last is left in <see cref="JoinedLobby"/>. The road from quick game to
/// the first match frame, step by step, is in the game's README.
/// </remarks>
public sealed class LobbyManager : Behaviour, ILobbyEvents
{
    public const string KEY_PLAYER_NAME = "PlayerName";
    public const string KEY_PLAYER_CHARACTER = "PIPELIGHT";
    public const string KEY_CONNECTION_CODE = "ConnectionJoinCode";
    public const string KEY_MAP_NAME = "MapName";

    private static LobbyManager? _instance;

    private readonly LobbySession _session = new();
    private readonly LobbySignIn _signIn;
    private readonly LobbyRequests _requests;
    private readonly LobbyUpkeep _upkeep;
    private readonly MatchStart _matchStart;

    /// <summary>Makes the parts behind the front, on one session.</summary>
    public LobbyManager()
    {
        _signIn = new LobbySignIn(_session, this);
        _requests = new LobbyRequests(_session, this);
        _upkeep = new LobbyUpkeep(_session, this, _requests);
        _matchStart = new MatchStart(_session, this);
    }

    /// <summary>Where <see cref="Authenticate"/> finds the services when none were given; the executable sets it from --services.</summary>
    public static Uri ServicesAddress { get; set; } = ServicesEndpoint.Default;

    /// <summary>
    /// Settles once the services this process starts for itself are up or have failed to start; the executable
    /// sets it. A sign-in waits for it (at most <see cref="ServicesStartWait"/>), so the first one does not fail
    /// against a host that is still starting. Never faults.
    /// </summary>
    public static Task ServicesStarting { get; set; } = Task.CompletedTask;

    /// <summary>The longest a sign-in waits for <see cref="ServicesStarting"/>.</summary>
    public static readonly TimeSpan ServicesStartWait = TimeSpan.FromSeconds(10);

    /// <summary>This manager's own <see cref="ServicesStarting"/>, when set (tests).</summary>
    internal Task? StartingServices { get; set; }

    /// <summary>The manager, found in the loaded scenes on first use (or when the stored one is gone); none when no manager exists.</summary>
    public static LobbyManager? Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = FindFirstObjectByType<LobbyManager>();
            return _instance;
        }
    }

    /// <summary>
    /// The cloud services of the run, shared with the economy and the relay connection. Made by the first
    /// <see cref="Authenticate"/> from <see cref="ServicesAddress"/> unless set before.
    /// </summary>
    public CloudServices? Services
    {
        get => _session.Services;
        set => _session.Services = value;
    }

    /// <summary>The skin name written into every new player record; the skin window points it at its choice.</summary>
    public Func<string?> SelectedCharacterName
    {
        get => _session.SelectedCharacterName;
        set => _session.SelectedCharacterName = value;
    }

    /// <summary>The name given to the last <see cref="Authenticate"/>.</summary>
    public string? PlayerName => _session.PlayerName;

    /// <summary>True once the signed-in notification has arrived; never false again.</summary>
    public bool IsAuthenticated => _session.IsAuthenticated;

    /// <summary>The signed-in player's cloud id; none before sign-in.</summary>
    public string? PlayerId => _session.PlayerId;

    /// <summary>The last copy of the lobby the player is in, as the service answered it; none when not in a lobby.</summary>
    public Cloud.Lobbies.Lobby? JoinedLobby => _session.JoinedLobby;

    /// <summary>Raised once the services are initialized, before the anonymous sign-in starts.</summary>
    public static event Action? OnServicesInitialized;

    /// <summary>Raised when a quick join fails with the lobby service's failure.</summary>
    public static event Action? OnCantFindOpenLobby;

    /// <summary>Raised after a completed leave, with <see cref="JoinedLobby"/> already cleared.</summary>
    public event EventHandler? OnLeftLobby;

    /// <summary>Raised by create, join and quick join, after <see cref="JoinedLobby"/> was set.</summary>
    public event EventHandler<LobbyEventArgs>? OnJoinedLobby;

    /// <summary>Raised after every read, lock, map and join-code update replaced <see cref="JoinedLobby"/>.</summary>
    public event EventHandler<LobbyEventArgs>? OnJoinedLobbyUpdate;

    /// <summary>Raised when a read no longer lists the player; <see cref="JoinedLobby"/> still holds that read and is cleared after.</summary>
    public event EventHandler<LobbyEventArgs>? OnKickedFromLobby;

    /// <summary>Raised after each successful lobby-list query.</summary>
    public event EventHandler<OnLobbyListChangedEventArgs>? OnLobbyListChanged;

    /// <summary>True when in a lobby whose host is the signed-in player; asked afresh each time, so a host change shows after the next read.</summary>
    public bool IsLobbyHost() => _session.IsLobbyHost();

    /// <summary>The "MapName" entry of the joined lobby.</summary>
    /// <exception cref="InvalidOperationException">Not in a lobby.</exception>
    public string GetMap() => (JoinedLobby ?? throw new InvalidOperationException("Not in a lobby.")).Data[KEY_MAP_NAME].Value;

    /// <summary>True while a create, join or quick join is in flight.</summary>
    public bool IsJoining => _requests.IsJoining;

    /// <summary>
    /// Initializes the services under <paramref name="playerName"/> as profile and signs in anonymously.
    /// While a sign-in is in flight a second call returns that one; a call after a failed one tries
    /// again without initializing twice or subscribing twice.
    /// </summary>
    public Task Authenticate(string playerName) => _signIn.Authenticate(playerName, StartingServices ?? ServicesStarting, ServicesStartWait, ServicesAddress);

    /// <summary>The sign-in under way, if any; it never faults.</summary>
    internal Task? SignInInFlight => _signIn.InFlight;

    /// <summary>Creates a lobby hosted by this player and enters it.</summary>
    public Task CreateLobby(string lobbyName, int maxPlayers, bool isPrivate) => _requests.CreateLobby(lobbyName, maxPlayers, isPrivate);

    /// <summary>Joins a lobby of the list.</summary>
    public Task JoinLobby(Cloud.Lobbies.Lobby lobby) => _requests.JoinLobby(lobby);

    /// <summary>Joins whatever open lobby the service picks; <see cref="OnCantFindOpenLobby"/> when there is none.</summary>
    public Task QuickJoinLobby() => _requests.QuickJoinLobby();

    /// <summary>Leaves the joined lobby; nothing when not in one. After a failed leave the player stays in the lobby.</summary>
    public Task LeaveLobby() => _requests.LeaveLobby();

    /// <summary>Host only: removes a member. The room shows it after the next read.</summary>
    public Task KickPlayer(string playerId) => _requests.KickPlayer(playerId);

    /// <summary>Sets the joined lobby's map for everybody; the service decides whether a member may.</summary>
    public Task UpdateLobbyMap(string mapName) => _requests.UpdateLobbyMap(mapName);

    /// <summary>Host only: publishes the relay join code to the members.</summary>
    public Task UpdateConnectionCode(string code) => _requests.UpdateConnectionCode(code);

    /// <summary>Queries the newest lobbies with a free place; the answer comes as <see cref="OnLobbyListChanged"/>.</summary>
    public Task RefreshLobbyList() => _requests.RefreshLobbyList();

    /// <summary>
    /// Loads the lobby's map on every peer, replacing their scenes, then locks the lobby. Needs the
    /// server running on this device; callers check that the player is the host. Returns whether the
    /// load went out: one that cannot (no server, no such map) leaves the lobby unlocked, so the players
    /// are not kept in a lobby nobody can join with no match to play.
    /// </summary>
    public bool StartGame() => _matchStart.StartGame(GetComponent<NetworkManager>() ?? NetworkManager.Instance);

    /// <summary>
    /// Sets the signed-in id and the joined lobby without asking the service, for tests. Unless
    /// <see cref="Services"/> is set there is nobody to tell: a leave only clears the lobby and the
    /// periodic jobs stay idle.
    /// </summary>
    internal void SetSession(string? playerId, Cloud.Lobbies.Lobby? lobby)
    {
        _session.PlayerId = playerId;
        _session.Enter(lobby);
    }

    /// <inheritdoc />
    protected override void Update() => _upkeep.Step(Time.DeltaTime);

    void ILobbyEvents.ServicesInitialized() => OnServicesInitialized?.Invoke();

    void ILobbyEvents.Joined(Cloud.Lobbies.Lobby lobby) => OnJoinedLobby?.Invoke(this, new LobbyEventArgs { lobby = lobby });

    void ILobbyEvents.Updated(Cloud.Lobbies.Lobby lobby) => OnJoinedLobbyUpdate?.Invoke(this, new LobbyEventArgs { lobby = lobby });

    void ILobbyEvents.Left() => OnLeftLobby?.Invoke(this, EventArgs.Empty);

    void ILobbyEvents.Kicked(Cloud.Lobbies.Lobby lobby) => OnKickedFromLobby?.Invoke(this, new LobbyEventArgs { lobby = lobby });

    void ILobbyEvents.ListChanged(IReadOnlyList<Cloud.Lobbies.Lobby> lobbies) => OnLobbyListChanged?.Invoke(this, new OnLobbyListChangedEventArgs { lobbyList = lobbies });

    void ILobbyEvents.NoOpenLobby() => OnCantFindOpenLobby?.Invoke();
}
