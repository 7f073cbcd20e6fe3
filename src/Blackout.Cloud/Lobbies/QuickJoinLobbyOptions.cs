namespace Blackout.Cloud.Lobbies;

/// <summary>Quick join takes no filter: the service picks an open, unlocked, public lobby with a free place.</summary>
public sealed class QuickJoinLobbyOptions
{
    /// <summary>The joining player's record, required by the service; its id may be left empty (the signed-in player).</summary>
    public Player? Player { get; set; }
}
