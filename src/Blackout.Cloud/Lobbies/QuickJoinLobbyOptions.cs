namespace Blackout.Cloud.Lobbies;

/// <summary>Quick join takes no filter: the service picks an open, unlocked, public lobby with a free place.</summary>
public sealed class QuickJoinLobbyOptions
{
    public Player? Player { get; set; }
}
