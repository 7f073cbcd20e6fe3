namespace Blackout.Cloud.Lobbies;

public sealed class JoinLobbyByIdOptions
{
    public Player? Player { get; set; }
}
