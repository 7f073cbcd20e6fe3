using Blackout.Engine;
using Blackout.Engine.UI;

namespace Blackout.Game.Lobby;

/// <summary>One row of the lobby browser: the lobby's name and how many of its places are taken.</summary>
public sealed class LobbyListSingleUI : Behaviour
{
    public Label? LobbyNameText { get; set; }

    public Label? PlayersText { get; set; }

    /// <summary>The row's own button; a click joins <see cref="lobby"/>.</summary>
    public Button? Button { get; set; }

    /// <summary>The lobby the row shows, as the list delivered it.</summary>
    public Cloud.Lobbies.Lobby? lobby { get; private set; }

    /// <summary>Stores the record and fills the labels; the name is another player's text, so it is drawn as typed.</summary>
    public void UpdateLobby(Cloud.Lobbies.Lobby lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        this.lobby = lobby;
        LobbyText.ShowTyped(LobbyNameText, lobby.Name);
        if (PlayersText.IsAlive()) PlayersText.Text = LobbyText.Occupancy(lobby);
    }
}
