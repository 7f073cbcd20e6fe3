namespace Blackout.Cloud.Lobbies;

public sealed class CreateLobbyOptions
{
    public bool IsPrivate { get; set; }

    /// <summary>The creator's record; its id may be left empty (the signed-in player).</summary>
    public Player? Player { get; set; }

    public Dictionary<string, DataObject>? Data { get; set; }
}
