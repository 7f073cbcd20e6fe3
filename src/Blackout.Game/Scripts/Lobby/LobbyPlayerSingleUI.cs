using Blackout.Cloud.Lobbies;
using Blackout.Engine;
using Blackout.Engine.UI;

namespace Blackout.Game.Lobby;

/// <summary>One member's row in the lobby room: the name, and for the lobby host a kick button.</summary>
public sealed class LobbyPlayerSingleUI : Behaviour
{
    // Shown for a member record that came without a name.
    private const string Unnamed = "Player";

    public Label? PlayerNameText { get; set; }

    /// <summary>Room for the member's skin picture; no code sets it.</summary>
    public Image? CharacterImage { get; set; }

    public Button? KickPlayerButton { get; set; }

    /// <summary>The member the row shows; none until <see cref="UpdatePlayer"/>.</summary>
    public Player? player { get; private set; }

    /// <summary>Stores the record and shows the name, as typed: it is another player's text.</summary>
    public void UpdatePlayer(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        this.player = player;
        LobbyText.ShowTyped(PlayerNameText, player.Data is { } data && data.TryGetValue(LobbyManager.KEY_PLAYER_NAME, out var name) ? name.Value : Unnamed);
    }

    public void SetKickPlayerButtonVisible(bool visible) => KickPlayerButton?.GameObject.SetActive(visible);

    /// <summary>Asks the lobby to remove the row's member; the room shows it after the next read.</summary>
    public void KickPlayer()
    {
        if (player is null) return;
        _ = LobbyManager.Instance?.KickPlayer(player.Id);
    }

    /// <inheritdoc />
    protected override void Awake() => KickPlayerButton?.OnClick.AddListener(KickPlayer);
}
