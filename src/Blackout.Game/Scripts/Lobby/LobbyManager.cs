using Blackout.Cloud;
using Blackout.Cloud.Core;
using Blackout.Cloud.Lobbies;
using Blackout.Engine;
using Blackout.Game.SDK.Analytics;
using Blackout.Net;
using Blackout.Net.Scenes;

namespace Blackout.Game.Lobby;

/// <summary>
/// The game's client of the cloud sign-in and lobby service: holds the lobby the player is in and tells
/// the rest of the game about it through its events. There is one, on the persistent network object;
/// everybody else reaches it through <see cref="Instance"/>.
/// </summary>
/// <remarks>
/// Every operation starts on the main thread, returns at once and continues there after each request;
/// the returned task only says when it is over and never faults: failures the operation does not handle
/// go to the debug log as errors. Several operations may be in flight; the answer that arrives last is
/// left in <see cref="JoinedLobby"/>.
/// </remarks>
public sealed class LobbyManager : Behaviour
{
    public const string KEY_PLAYER_NAME = "PlayerName";
    public const string KEY_PLAYER_CHARACTER = "PIPELIGHT";
    public const string KEY_CONNECTION_CODE = "ConnectionJoinCode";
    public const string KEY_MAP_NAME = "MapName";

    private const string StartMap = "Catacombs";
    private const float HeartbeatPeriod = 15f;
    private const float PollPeriod = 1.1f;
    private const float ListRefreshPeriod = 5f;
    private const int ListedLobbies = 25;

    private static LobbyManager? _instance;

    private float _heartbeatTimer;
    private float _lobbyPollTimer;
    private float _refreshLobbyListTimer = ListRefreshPeriod;
    private CloudServices? _services;
    private Task? _signIn;
    private bool _signedInWired;
    private int _joining;

    // Bumped whenever the player enters or leaves a lobby, so that an answer sent for an earlier
    // membership (a poll or an update still in flight across a leave) cannot put it back.
    private int _membership;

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
        get => _services;
        set => _services = value;
    }

    /// <summary>The skin name written into every new player record; the skin window points it at its choice.</summary>
    public Func<string?> SelectedCharacterName { get; set; } = static () => null;

    /// <summary>The name given to the last <see cref="Authenticate"/>.</summary>
    public string? PlayerName { get; private set; }

    /// <summary>True once the signed-in notification has arrived; never false again.</summary>
    public bool IsAuthenticated { get; private set; }

    /// <summary>The signed-in player's cloud id; none before sign-in.</summary>
    public string? PlayerId { get; private set; }

    /// <summary>The last copy of the lobby the player is in, as the service answered it; none when not in a lobby.</summary>
    public Cloud.Lobbies.Lobby? JoinedLobby { get; private set; }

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
    public bool IsLobbyHost() => JoinedLobby is { } lobby && PlayerId is not null && lobby.HostId == PlayerId;

    /// <summary>The "MapName" entry of the joined lobby.</summary>
    /// <exception cref="InvalidOperationException">Not in a lobby.</exception>
    public string GetMap() => (JoinedLobby ?? throw new InvalidOperationException("Not in a lobby.")).Data[KEY_MAP_NAME].Value;

    /// <summary>True while a create, join or quick join is in flight.</summary>
    public bool IsJoining => _joining > 0;

    /// <summary>
    /// Initializes the services under <paramref name="playerName"/> as profile and signs in anonymously.
    /// While a sign-in is in flight a second call returns that one; a call after a failed one tries
    /// again without initializing twice or subscribing twice.
    /// </summary>
    public Task Authenticate(string playerName)
        => _signIn is { IsCompleted: false } running ? running : _signIn = Logged(AuthenticateAsync(playerName));

    /// <summary>The sign-in under way, if any; it never faults.</summary>
    internal Task? SignInInFlight => _signIn is { IsCompleted: false } running ? running : null;

    /// <summary>Creates a lobby hosted by this player and enters it.</summary>
    public Task CreateLobby(string lobbyName, int maxPlayers, bool isPrivate) => Joining(CreateLobbyAsync(lobbyName, maxPlayers, isPrivate));

    /// <summary>Joins a lobby of the list.</summary>
    public Task JoinLobby(Cloud.Lobbies.Lobby lobby) => Joining(JoinLobbyAsync(lobby));

    /// <summary>Joins whatever open lobby the service picks; <see cref="OnCantFindOpenLobby"/> when there is none.</summary>
    public Task QuickJoinLobby() => Joining(QuickJoinLobbyAsync());

    /// <summary>Leaves the joined lobby; nothing when not in one. After a failed leave the player stays in the lobby.</summary>
    public Task LeaveLobby() => JoinedLobby is null ? Task.CompletedTask : Logged(LeaveLobbyAsync());

    /// <summary>Host only: removes a member. The room shows it after the next read.</summary>
    public Task KickPlayer(string playerId) => Logged(KickPlayerAsync(playerId));

    /// <summary>Sets the joined lobby's map for everybody; the service decides whether a member may.</summary>
    public Task UpdateLobbyMap(string mapName) => Logged(UpdateLobbyMapAsync(mapName));

    /// <summary>Host only: publishes the relay join code to the members.</summary>
    public Task UpdateConnectionCode(string code) => Logged(UpdateConnectionCodeAsync(code));

    /// <summary>Queries the newest lobbies with a free place; the answer comes as <see cref="OnLobbyListChanged"/>.</summary>
    public Task RefreshLobbyList() => Logged(RefreshLobbyListAsync());

    /// <summary>
    /// Loads the lobby's map on every peer, replacing their scenes, then locks the lobby. Needs the
    /// server running on this device; callers check that the player is the host. Returns whether the
    /// load went out: one that cannot (no server, no such map) leaves the lobby unlocked, so the players
    /// are not kept in a lobby nobody can join with no match to play.
    /// </summary>
    public bool StartGame()
    {
        var map = JoinedLobby is { } lobby && lobby.Data.TryGetValue(KEY_MAP_NAME, out var entry) ? entry.Value : null;
        var network = GetComponent<NetworkManager>() ?? NetworkManager.Instance;
        if (map is null || network is not { IsServerStarted: true } || !Engine.Scenes.SceneManager.IsRegistered(map))
        {
            Debug.LogWarning($"The match cannot start: {(map is null ? "the lobby names no map" : network is not { IsServerStarted: true } ? "no server runs here" : "there is no map " + map)}.");
            return false;
        }
        network.SceneManager.LoadGlobalScenes(new SceneLoadData(map, ReplaceOption.All));
        AnalyticsEventManager.OnEvent("Start the game", "Start", "1");
        _ = Logged(LockLobbyAsync());
        return true;
    }

    /// <summary>
    /// Sets the signed-in id and the joined lobby without asking the service, for tests. Unless
    /// <see cref="Services"/> is set there is nobody to tell: a leave only clears the lobby and the
    /// periodic jobs stay idle.
    /// </summary>
    internal void SetSession(string? playerId, Cloud.Lobbies.Lobby? lobby)
    {
        PlayerId = playerId;
        JoinedLobby = lobby;
        _membership++;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_services is null) return;
        HeartbeatStep();
        PollStep();
        ListRefreshStep();
    }

    private void HeartbeatStep()
    {
        if (!IsLobbyHost()) return;
        if (!CountDown(ref _heartbeatTimer, HeartbeatPeriod)) return;
        Debug.Log("Lobby Heartbeat");
        _ = Logged(RequireServices().Lobbies.SendHeartbeatPingAsync(JoinedLobby!.Id));
    }

    private void PollStep()
    {
        if (JoinedLobby is null) return;
        if (!CountDown(ref _lobbyPollTimer, PollPeriod)) return;
        _ = Logged(PollAsync(JoinedLobby.Id));
    }

    private void ListRefreshStep()
    {
        if (_services is not { State: ServicesInitializationState.Initialized, Authentication.IsSignedIn: true }) return;
        if (!CountDown(ref _refreshLobbyListTimer, ListRefreshPeriod)) return;
        _ = RefreshLobbyList();
    }

    // The period restarts when the request goes out, not when it is answered; the overshoot is dropped.
    private static bool CountDown(ref float timer, float period)
    {
        timer -= Time.DeltaTime;
        if (timer >= 0f) return false;
        timer = period;
        return true;
    }

    private async Task AuthenticateAsync(string playerName)
    {
        PlayerName = playerName;
        if ((StartingServices ?? ServicesStarting) is { IsCompleted: false } starting)
            await Task.WhenAny(starting, Task.Delay(ServicesStartWait));
        var services = _services ??= new CloudServices(ServicesAddress);
        try
        {
            // A retry after a failed sign-in keeps the initialization and the handlers of the first try.
            if (services.State != ServicesInitializationState.Initialized || services.Authentication.Profile != playerName)
            {
                await services.InitializeAsync(new InitializationOptions().SetProfile(playerName));
                OnServicesInitialized?.Invoke();
            }
            if (!_signedInWired)
            {
                services.Authentication.SignedIn += OnSignedIn;
                _signedInWired = true;
            }
            await services.Authentication.SignInAnonymouslyAsync();
        }
        catch (CloudServiceException e)
        {
            // Services that do not answer yet are expected (they may still be starting); the caller may try again.
            Debug.LogWarning($"Sign-in failed at {services.BaseAddress}: {e.Message}");
        }
    }

    private void OnSignedIn()
    {
        PlayerId = RequireServices().Authentication.PlayerId;
        Debug.Log("Signed in! " + PlayerId);
        IsAuthenticated = true;
    }

    private async Task CreateLobbyAsync(string lobbyName, int maxPlayers, bool isPrivate)
    {
        var options = new CreateLobbyOptions
        {
            Player = GetNewPlayerInstance(),
            IsPrivate = isPrivate,
            Data = new Dictionary<string, DataObject>
            {
                [KEY_CONNECTION_CODE] = new(DataVisibility.Member, ""),
                [KEY_MAP_NAME] = new(DataVisibility.Public, StartMap),
            },
        };
        var lobby = await RequireServices().Lobbies.CreateLobbyAsync(lobbyName, maxPlayers, options);
        Enter(lobby);
        OnJoinedLobby?.Invoke(this, new LobbyEventArgs { lobby = lobby });
        AnalyticsEventManager.OnEvent("Created the lobby", "Create", "1");
        Debug.Log("Created Lobby " + lobby.Name);
    }

    private async Task JoinLobbyAsync(Cloud.Lobbies.Lobby listed)
    {
        var options = new JoinLobbyByIdOptions { Player = GetNewPlayerInstance() };
        var lobby = await RequireServices().Lobbies.JoinLobbyByIdAsync(listed.Id, options);
        Enter(lobby);
        OnJoinedLobby?.Invoke(this, new LobbyEventArgs { lobby = lobby });
        AnalyticsEventManager.OnEvent("Joined the lobby", "Join", "1");
    }

    private async Task QuickJoinLobbyAsync()
    {
        Cloud.Lobbies.Lobby lobby;
        try
        {
            lobby = await RequireServices().Lobbies.QuickJoinLobbyAsync(new QuickJoinLobbyOptions { Player = GetNewPlayerInstance() });
        }
        catch (LobbyServiceException e)
        {
            OnCantFindOpenLobby?.Invoke();
            Debug.Log(e);
            return;
        }
        Enter(lobby);
        OnJoinedLobby?.Invoke(this, new LobbyEventArgs { lobby = lobby });
    }

    private async Task LeaveLobbyAsync()
    {
        if (_services is not null)
        {
            try
            {
                await _services.Lobbies.RemovePlayerAsync(JoinedLobby!.Id, PlayerId!);
            }
            catch (LobbyServiceException e)
            {
                Debug.Log(e);
                return;
            }
        }
        Leave();
        OnLeftLobby?.Invoke(this, EventArgs.Empty);
    }

    private async Task KickPlayerAsync(string playerId)
    {
        if (!IsLobbyHost()) return;
        try
        {
            await RequireServices().Lobbies.RemovePlayerAsync(JoinedLobby!.Id, playerId);
        }
        catch (LobbyServiceException e)
        {
            Debug.Log(e);
        }
    }

    private async Task LockLobbyAsync()
    {
        if (!IsLobbyHost()) return;
        var membership = _membership;
        Cloud.Lobbies.Lobby lobby;
        try
        {
            lobby = await RequireServices().Lobbies.UpdateLobbyAsync(JoinedLobby!.Id, new UpdateLobbyOptions { IsLocked = true });
        }
        catch (LobbyServiceException e)
        {
            Debug.Log(e);
            return;
        }
        if (!Replace(membership, lobby)) return;
        OnJoinedLobbyUpdate?.Invoke(this, new LobbyEventArgs { lobby = lobby });
    }

    private async Task UpdateLobbyMapAsync(string mapName)
    {
        var joined = JoinedLobby ?? throw new InvalidOperationException("Not in a lobby.");
        var membership = _membership;
        var options = new UpdateLobbyOptions { Data = new Dictionary<string, DataObject> { [KEY_MAP_NAME] = new(DataVisibility.Public, mapName) } };
        var lobby = await RequireServices().Lobbies.UpdateLobbyAsync(joined.Id, options);
        if (!Replace(membership, lobby)) return;
        OnJoinedLobbyUpdate?.Invoke(this, new LobbyEventArgs { lobby = lobby });
        Debug.Log(GetMap());
    }

    private async Task UpdateConnectionCodeAsync(string code)
    {
        if (!IsLobbyHost()) return;
        var membership = _membership;
        var options = new UpdateLobbyOptions { Data = new Dictionary<string, DataObject> { [KEY_CONNECTION_CODE] = new(DataVisibility.Member, code) } };
        Cloud.Lobbies.Lobby lobby;
        try
        {
            lobby = await RequireServices().Lobbies.UpdateLobbyAsync(JoinedLobby!.Id, options);
        }
        catch (LobbyServiceException e)
        {
            Debug.Log(e);
            return;
        }
        if (!Replace(membership, lobby)) return;
        Debug.Log("Connection code updated: " + (lobby.Data.TryGetValue(KEY_CONNECTION_CODE, out var entry) ? entry.Value : ""));
        OnJoinedLobbyUpdate?.Invoke(this, new LobbyEventArgs { lobby = lobby });
    }

    private async Task PollAsync(string lobbyId)
    {
        var membership = _membership;
        var lobby = await RequireServices().Lobbies.GetLobbyAsync(lobbyId);
        if (!Replace(membership, lobby)) return;
        OnJoinedLobbyUpdate?.Invoke(this, new LobbyEventArgs { lobby = lobby });
        if (IsPlayerInLobby()) return;
        Debug.Log("Kicked from Lobby!");
        OnKickedFromLobby?.Invoke(this, new LobbyEventArgs { lobby = lobby });
        Leave();
    }

    private async Task RefreshLobbyListAsync()
    {
        var options = new QueryLobbiesOptions
        {
            Count = ListedLobbies,
            Filters = [new QueryFilter(QueryFilter.FieldOptions.AvailableSlots, "0", QueryFilter.OpOptions.GT)],
            Order = [new QueryOrder(Asc: false, QueryOrder.FieldOptions.Created)],
        };
        QueryResponse answer;
        try
        {
            answer = await RequireServices().Lobbies.QueryLobbiesAsync(options);
        }
        catch (LobbyServiceException e)
        {
            Debug.Log(e);
            return;
        }
        OnLobbyListChanged?.Invoke(this, new OnLobbyListChangedEventArgs { lobbyList = answer.Results });
    }

    private bool IsPlayerInLobby()
    {
        if (JoinedLobby?.Players is not { } players) return false;
        foreach (var player in players)
            if (player.Id == PlayerId) return true;
        return false;
    }

    private Player GetNewPlayerInstance()
    {
        var id = PlayerId ?? throw new InvalidOperationException("Not signed in.");
        // The service refuses an entry without a value, so no chosen skin goes out as an empty name.
        var data = new Dictionary<string, PlayerDataObject>
        {
            [KEY_PLAYER_NAME] = new(DataVisibility.Public, PlayerName ?? ""),
            [KEY_PLAYER_CHARACTER] = new(DataVisibility.Public, SelectedCharacterName() ?? ""),
        };
        return new Player(id, data);
    }

    private void Enter(Cloud.Lobbies.Lobby lobby)
    {
        JoinedLobby = lobby;
        _membership++;
    }

    private void Leave()
    {
        JoinedLobby = null;
        _membership++;
    }

    // An answer counts only for the membership it was asked in: one that arrives after a leave (or after
    // entering another lobby) is dropped instead of putting the old lobby back.
    private bool Replace(int membership, Cloud.Lobbies.Lobby lobby)
    {
        if (membership != _membership) return false;
        JoinedLobby = lobby;
        return true;
    }

    private CloudServices RequireServices() => _services ?? throw new InvalidOperationException("The cloud services are not set up: sign in first.");

    private async Task Joining(Task operation)
    {
        _joining++;
        try
        {
            await Logged(operation);
        }
        finally
        {
            _joining--;
        }
    }

    private static async Task Logged(Task operation)
    {
        try
        {
            await operation;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
