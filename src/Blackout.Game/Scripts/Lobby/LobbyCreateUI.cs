using System.Globalization;
using Blackout.Engine;
using Blackout.Engine.UI;
using Blackout.Game.InputWindow;
using Blackout.Game.Localization;

namespace Blackout.Game.Lobby;

/// <summary>
/// The create form: a lobby name, public or private, and a player count, asked for through the input
/// window; every opening starts from "MyLobby", public, 4. The count is kept within what one relay
/// allocation serves, so the form never makes a lobby its host cannot run.
/// </summary>
public sealed class LobbyCreateUI : Behaviour
{
    /// <summary>Most players of a lobby: the relay serves at most this many members per allocation.</summary>
    public const int MaxPlayersLimit = 16;

    /// <summary>The characters a lobby name may hold: letters, space, full stop, comma and hyphen.</summary>
    public const string NameCharacters = "abcdefghijklmnopqrstuvxywzABCDEFGHIJKLMNOPQRSTUVXYWZ .,-";

    /// <summary>Most characters of a lobby name.</summary>
    public const int NameLimit = 20;

    private const string DefaultName = "MyLobby";
    private const int DefaultPlayers = 4;

    private string lobbyName = DefaultName;
    private bool isPrivate;
    private int maxPlayers = DefaultPlayers;
    private Task? _creating;

    /// <summary>The form, set when it is created.</summary>
    public static LobbyCreateUI? Instance { get; private set; }

    public Button? CreateButton { get; set; }

    public Button? LobbyNameButton { get; set; }

    public Button? PublicPrivateButton { get; set; }

    public Button? MaxPlayersButton { get; set; }

    /// <summary>Closes the form without a lobby.</summary>
    public Button? CloseButton { get; set; }

    public Label? LobbyNameText { get; set; }

    public Label? PublicPrivateText { get; set; }

    public Label? MaxPlayersText { get; set; }

    /// <summary>The name, visibility and count the Create button sends.</summary>
    public (string Name, bool IsPrivate, int MaxPlayers) Choice => (lobbyName, isPrivate, maxPlayers);

    /// <summary>True while a create waits for its answer; Create ignores clicks until then.</summary>
    public bool IsCreating => _creating is { IsCompleted: false };

    /// <summary>Opens the form on the defaults, whatever an earlier opening entered.</summary>
    public void Show()
    {
        WindowScale.To(Transform, 1f);
        lobbyName = DefaultName;
        isPrivate = false;
        maxPlayers = DefaultPlayers;
        UpdateText();
    }

    public void Hide() => WindowScale.To(Transform, 0f);

    public void UpdateText()
    {
        LobbyText.ShowTyped(LobbyNameText, lobbyName);
        if (PublicPrivateText.IsAlive()) PublicPrivateText.Text = isPrivate ? "Private" : "Public";
        if (MaxPlayersText.IsAlive()) MaxPlayersText.Text = maxPlayers.ToString(CultureInfo.InvariantCulture);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        Instance = this;
        CreateButton?.OnClick.AddListener(Create);
        LobbyNameButton?.OnClick.AddListener(() => UI_InputWindow.Show_Static("Lobby Name", lobbyName, NameCharacters, NameLimit, static () => { }, name =>
        {
            lobbyName = name;
            UpdateText();
        }));
        PublicPrivateButton?.OnClick.AddListener(() =>
        {
            isPrivate = !isPrivate;
            UpdateText();
        });
        MaxPlayersButton?.OnClick.AddListener(() => UI_InputWindow.Show_Static("Max Players", maxPlayers, static () => { }, count =>
        {
            maxPlayers = Math.Clamp(count, 1, MaxPlayersLimit);
            UpdateText();
        }));
        CloseButton?.OnClick.AddListener(Hide);
        Hide();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void Create()
    {
        // The form is still shrinking after the first click; a lobby made by then is the only one.
        if (IsCreating || LobbyManager.Instance is not { JoinedLobby: null } manager) return;
        _creating = CreateAsync(manager, lobbyName);
        Hide();
    }

    // The service decides what it accepts; the manager reports a refusal only to the log, so the sign
    // of failure is still being out of a lobby. The browser under the form says so.
    private async Task CreateAsync(LobbyManager manager, string name)
    {
        await manager.CreateLobby(name, maxPlayers, isPrivate);
        if (manager.JoinedLobby is not null) return;
        LobbyListUI.Instance?.ShowFailure(string.IsNullOrWhiteSpace(name)
            ? LocalizationUI.Pick("У лобби должно быть название", "A lobby needs a name")
            : LocalizationUI.Pick("Не удалось создать лобби", "Could not create the lobby"));
    }
}
