namespace Blackout.Cloud.Lobbies;

/// <summary>Options of <see cref="LobbyClient.JoinLobbyByIdAsync"/>.</summary>
public sealed class JoinLobbyByIdOptions
{
    /// <summary>The joining player's record, required by the service; its id may be left empty (the signed-in player).</summary>
    public Player? Player { get; set; }
}
