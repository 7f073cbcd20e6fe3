namespace Blackout.Game.Lobby;

/// <summary>The lobby of a lobby event.</summary>
public sealed class LobbyEventArgs : EventArgs
{
    public required Cloud.Lobbies.Lobby lobby;
}
