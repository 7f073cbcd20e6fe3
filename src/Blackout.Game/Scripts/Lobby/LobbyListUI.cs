using Blackout.Engine;
using Blackout.Engine.UI;
using Blackout.Game.Localization;

namespace Blackout.Game.Lobby;

/// <summary>
/// The lobby browser: one row per lobby of the manager's last list query, a click on a row joins that
/// lobby. It follows every list change, also while switched off, shrinks away when a lobby is joined
/// and comes back when it is left. Lobbies whose match has started are left out: nobody can join them.
/// </summary>
public sealed class LobbyListUI : Behaviour
{
    private const float ShownScale = 1.85f;

    private LobbyManager? _lobbyManager;
    private CharacterWindowUI? _shop;
    private Task? _joining;
    private readonly MessageTimer _failed = new(3f);

    /// <summary>The browser, set when it is created.</summary>
    public static LobbyListUI? Instance { get; private set; }

    /// <summary>Builds one row; its root carries a <see cref="LobbyListSingleUI"/>.</summary>
    public Template? LobbyTemplate { get; set; }

    /// <summary>Where the rows go; the browser owns every child.</summary>
    public Transform? LobbyContainer { get; set; }

    /// <summary>Menu objects scaled back to full size when the browser closes.</summary>
    public List<Transform> ObjectsToDisable { get; set; } = [];

    public Button? RefreshButton { get; set; }

    public Button? CreateLobbyButton { get; set; }

    public Button? CloseButton { get; set; }

    /// <summary>Says that a join or a create failed; switched off again after a few seconds.</summary>
    public Label? JoinFailedText { get; set; }

    /// <summary>The list of the last rebuild that made a row; empty before.</summary>
    public List<Cloud.Lobbies.Lobby> lobbyList { get; private set; } = [];

    /// <summary>The rows, in list order.</summary>
    public IEnumerable<LobbyListSingleUI> Rows => Lobby.Rows.Of<LobbyListSingleUI>(LobbyContainer);

    /// <summary>True while a row's join waits for its answer; further row clicks are ignored until then.</summary>
    public bool IsJoining => _joining is { IsCompleted: false };

    public void Show() => WindowScale.To(Transform, ShownScale);

    public void Hide() => WindowScale.To(Transform, 0f);

    /// <summary>Switches the browser off and brings back the menu objects it covered.</summary>
    public void CloseWindow()
    {
        GameObject.SetActive(false);
        foreach (var item in ObjectsToDisable) WindowScale.To(item, 1f);
    }

    public void RefreshButtonClick() => _ = _lobbyManager?.RefreshLobbyList();

    public void CreateLobbyButtonClick() => LobbyCreateUI.Instance?.Show();

    /// <summary>Asks for a fresh list; the shop calls it when a skin is chosen.</summary>
    public void SetActive() => _ = LobbyManager.Instance?.RefreshLobbyList();

    /// <summary>Rebuilds the rows from scratch, leaving out locked lobbies.</summary>
    public void UpdateLobbyList(IReadOnlyList<Cloud.Lobbies.Lobby> lobbyList)
    {
        ArgumentNullException.ThrowIfNull(lobbyList);
        if (LobbyContainer is null || LobbyTemplate is null) return;
        Lobby.Rows.Clear(LobbyContainer);
        var made = false;
        foreach (var lobby in lobbyList)
        {
            if (lobby.IsLocked) continue;
            if (Lobby.Rows.Add<LobbyListSingleUI>(LobbyTemplate, LobbyContainer) is not { } single) continue;
            single.UpdateLobby(lobby);
            single.Button?.OnClick.AddListener(() => JoinLobby(lobby));
            made = true;
        }
        if (made) this.lobbyList = [.. lobbyList];
    }

    /// <summary>Removes one record from <see cref="lobbyList"/>.</summary>
    public void RemoveLobby(Cloud.Lobbies.Lobby lobby) => lobbyList.Remove(lobby);

    /// <summary>
    /// Joins a listed lobby, one join at a time and none while in a lobby (the browser is shrinking away
    /// then); a join that fails refreshes the list and says so.
    /// </summary>
    public void JoinLobby(Cloud.Lobbies.Lobby lobby)
    {
        if (IsJoining || _lobbyManager is not { JoinedLobby: null }) return;
        _joining = JoinAsync(_lobbyManager, lobby);
    }

    /// <summary>Shows <paramref name="text"/> on the browser's message line for a few seconds.</summary>
    public void ShowFailure(string text) => _failed.Show(JoinFailedText, text);

    public void LobbyManager_OnLobbyListChanged(object? sender, OnLobbyListChangedEventArgs e) => UpdateLobbyList(e.lobbyList);

    public void LobbyManager_OnJoinedLobby(object? sender, LobbyEventArgs e) => Hide();

    public void LobbyManager_OnLeftLobby(object? sender, EventArgs e) => Show();

    public void LobbyManager_OnKickedFromLobby(object? sender, LobbyEventArgs e) => Show();

    /// <inheritdoc />
    protected override void Awake()
    {
        Instance = this;
        _lobbyManager = LobbyManager.Instance;
        RefreshButton?.OnClick.AddListener(RefreshButtonClick);
        CreateLobbyButton?.OnClick.AddListener(CreateLobbyButtonClick);
        CloseButton?.OnClick.AddListener(CloseWindow);
        if (JoinFailedText.IsAlive()) JoinFailedText.GameObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (_lobbyManager is not null)
        {
            _lobbyManager.OnLobbyListChanged += LobbyManager_OnLobbyListChanged;
            _lobbyManager.OnJoinedLobby += LobbyManager_OnJoinedLobby;
            _lobbyManager.OnLeftLobby += LobbyManager_OnLeftLobby;
            _lobbyManager.OnKickedFromLobby += LobbyManager_OnKickedFromLobby;
        }
        _shop = CharacterWindowUI.Instance;
        if (_shop is not null) _shop.OnCharacterSelected += SetActive;
        // From here on the menu's lobby button switches it on; the handlers stay on while it is off.
        GameObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Update() => _failed.Tick(JoinFailedText, Time.DeltaTime);

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_lobbyManager is not null)
        {
            _lobbyManager.OnLobbyListChanged -= LobbyManager_OnLobbyListChanged;
            _lobbyManager.OnJoinedLobby -= LobbyManager_OnJoinedLobby;
            _lobbyManager.OnLeftLobby -= LobbyManager_OnLeftLobby;
            _lobbyManager.OnKickedFromLobby -= LobbyManager_OnKickedFromLobby;
        }
        if (_shop is not null) _shop.OnCharacterSelected -= SetActive;
        if (Instance == this) Instance = null;
    }

    private async Task JoinAsync(LobbyManager manager, Cloud.Lobbies.Lobby lobby)
    {
        // The manager reports a refused join only to the log; the sign of failure is not being in the lobby.
        await manager.JoinLobby(lobby);
        if (!this.IsAlive() || manager.JoinedLobby?.Id == lobby.Id) return;
        ShowFailure(LocalizationUI.Pick("Не удалось войти в лобби", "Could not join that lobby"));
        _ = manager.RefreshLobbyList();
    }
}
