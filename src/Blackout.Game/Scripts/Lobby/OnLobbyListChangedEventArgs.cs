namespace Blackout.Game.Lobby;

/// <summary>The lobbies of one list refresh.</summary>
public sealed class OnLobbyListChangedEventArgs : EventArgs
{
    public required IReadOnlyList<Cloud.Lobbies.Lobby> lobbyList;
}
