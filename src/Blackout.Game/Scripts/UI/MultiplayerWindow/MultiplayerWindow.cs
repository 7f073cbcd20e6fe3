using System.Globalization;
using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Lobby;
using Blackout.Game.SDK.ADS;

namespace Blackout.Game.UI.MultiplayerWindow;

/// <summary>
/// The menu's main window: opens the skin shop first, offers quick game and the lobby window once a
/// skin is chosen, and hides the menu's other objects while the shop, the lobby window or a quick
/// game takes the screen. Every show and hide is a 0.2 s scale tween; hidden objects stay active.
/// </summary>
public sealed class MultiplayerWindow : Behaviour
{

    // The lobby that quick game creates when it finds none.
    private readonly bool isPrivate = false;
    private readonly int maxPlayers = 4;

    private LobbyManager? _lobby;
    private bool _quickGameRunning;
    private Task? _fallbackCreate;
    private readonly MessageTimer _message = new(4f);

    public Button? OpenCharacterWindowButton { get; set; }

    public Button? OpenLobbyWindowButton { get; set; }

    public Button? QuickGameButton { get; set; }

    public CharacterWindowUI? CharacterWindowUI { get; set; }

    /// <summary>The lobby window's object; activated, not scaled.</summary>
    public GameObject? LobbyCreateUI { get; set; }

    /// <summary>The sign-in gate's object.</summary>
    public GameObject? AuthentificateObject { get; set; }

    /// <summary>The main menu's settings button.</summary>
    public GameObject? SettingsMenuButton { get; set; }

    /// <summary>The settings button inside this window.</summary>
    public GameObject? SettingsMpMenuButton { get; set; }

    /// <summary>Hidden while the shop, the lobby window or a quick game takes the screen.</summary>
    public List<Transform> ObjectsToDisable { get; set; } = [];

    /// <summary>Shows a short line when quick game could neither join nor create a lobby.</summary>
    public Label? MessageText { get; set; }

    /// <summary>True from a quick game's click until its join or fallback create has settled.</summary>
    public bool IsQuickGameRunning => _quickGameRunning;

    /// <inheritdoc />
    protected override void Awake()
    {
        OpenCharacterWindowButton?.OnClick.AddListener(OpenCharacterWindow);
        OpenLobbyWindowButton?.OnClick.AddListener(OpenLobbyWindow);
        QuickGameButton?.OnClick.AddListener(QuickGame);

        LobbyManager.OnCantFindOpenLobby += OnCantFindOpenLobby;
        _lobby = LobbyManager.Instance;
        if (_lobby is not null)
        {
            _lobby.OnLeftLobby += OnLeaveLobby;
            _lobby.OnKickedFromLobby += OnLeaveLobby;
        }
        if (CharacterWindowUI is not null) CharacterWindowUI.OnCharacterSelected += OnCharacterAction;

        Scale(SettingsMpMenuButton, 0);
        OpenCharacterWindow();
        Scale(OpenCharacterWindowButton, 0);
        MessageText?.GameObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        LobbyManager.OnCantFindOpenLobby -= OnCantFindOpenLobby;
        if (CharacterWindowUI is not null) CharacterWindowUI.OnCharacterSelected -= OnCharacterAction;
        if (_lobby.IsAlive())
        {
            _lobby.OnLeftLobby -= OnLeaveLobby;
            _lobby.OnKickedFromLobby -= OnLeaveLobby;
        }
    }

    /// <inheritdoc />
    protected override void Update() => _message.Tick(MessageText, Time.DeltaTime);

    /// <summary>Shows the window; the gate calls it.</summary>
    public void OpenMenu()
    {
        Scale(GameObject, 1);
        Scale(SettingsMenuButton, 0);
        Scale(SettingsMpMenuButton, 1);
        Scale(AuthentificateObject, 0);
        CheckForFirstEntry();
    }

    /// <summary>Hides the window and shows the sign-in gate and the main settings button again; no code calls it.</summary>
    internal void CloseMenu()
    {
        Scale(GameObject, 0);
        Scale(SettingsMenuButton, 1);
        Scale(SettingsMpMenuButton, 0);
        Scale(AuthentificateObject, 1);
    }

    /// <summary>Hides quick game and the lobby window on every opening; a chosen skin brings them back.</summary>
    public void CheckForFirstEntry()
    {
        Scale(QuickGameButton, 0);
        Scale(OpenLobbyWindowButton, 0);
    }

    /// <summary>Opens the skin shop.</summary>
    public void OpenCharacterWindow()
    {
        CharacterWindowUI?.OpenWindow();
        HideObjects();
    }

    /// <summary>Opens the lobby window, with an interstitial when one is ready.</summary>
    public void OpenLobbyWindow()
    {
        LobbyCreateUI?.SetActive(true);
        HideObjects();
        Ads.Instance?.ShowAd();
    }

    /// <summary>
    /// Joins whatever open lobby there is, or creates one when there is none. Ignored while a quick
    /// game, a join or a create is in flight, or while in a lobby: each would make a second lobby.
    /// </summary>
    public void QuickGame()
    {
        var lobby = LobbyManager.Instance;
        if (lobby is null || _quickGameRunning || lobby.IsJoining || lobby.JoinedLobby is not null) return;
        _quickGameRunning = true;
        _ = RunQuickGame(lobby);
        HideObjects();
    }

    /// <summary>Brings quick game and the lobby window back once a skin is chosen.</summary>
    public void OnCharacterAction()
    {
        Scale(QuickGameButton, 1);
        Scale(OpenLobbyWindowButton, 1);
    }

    /// <summary>After leaving a lobby or being kicked: every button and the hidden menu objects come back.</summary>
    public void OnLeaveLobby(object? sender, EventArgs e)
    {
        Scale(QuickGameButton, 1);
        Scale(OpenLobbyWindowButton, 1);
        Scale(OpenCharacterWindowButton, 1);
        ShowObjects();
    }

    /// <summary>
    /// A quick join found no lobby: create a public one named "Lobby" and a number from 100 to 999.
    /// Only for this window's own quick game, so no second window and no stray event makes a second lobby.
    /// </summary>
    public void OnCantFindOpenLobby()
    {
        if (!_quickGameRunning || LobbyManager.Instance is not { } lobby) return;
        _fallbackCreate = lobby.CreateLobby(DrawLobbyName(), maxPlayers, isPrivate);
    }

    /// <summary>"Lobby" and a number from 100 to 999, both ends included; names may repeat.</summary>
    public static string DrawLobbyName() => string.Format(CultureInfo.InvariantCulture, "Lobby{0}", Random.Range(100, 1000));

    /// <summary>Deletes every saved preference (a developer command).</summary>
    public void ClearPrefs() => Prefs.DeleteAll();

    private async Task RunQuickGame(LobbyManager lobby)
    {
        try
        {
            await lobby.QuickJoinLobby();
            if (_fallbackCreate is { } create) await create;
        }
        finally
        {
            _quickGameRunning = false;
            _fallbackCreate = null;
        }
        if (!this.IsAlive() || !lobby.IsAlive() || lobby.JoinedLobby is not null) return;
        // Neither the join nor the fallback lobby worked: give the menu back and say so.
        ShowObjects();
        _message.Show(MessageText);
    }

    private void HideObjects()
    {
        foreach (var item in ObjectsToDisable) Scale(item, 0);
    }

    private void ShowObjects()
    {
        foreach (var item in ObjectsToDisable) Scale(item, 1);
    }

    private static void Scale(Component? target, float to)
    {
        if (target.IsAlive()) WindowScale.Restart(target.Transform, to);
    }

    private static void Scale(GameObject? target, float to)
    {
        if (target.IsAlive()) WindowScale.Restart(target.Transform, to);
    }
}
