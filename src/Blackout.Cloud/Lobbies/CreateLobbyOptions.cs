namespace Blackout.Cloud.Lobbies;

/// <summary>Options of <see cref="LobbyClient.CreateLobbyAsync"/>; <see cref="Player"/> is required by the service.</summary>
public sealed class CreateLobbyOptions
{
    /// <summary>A private lobby is left out of queries and quick join and refuses joins by id.</summary>
    public bool IsPrivate { get; set; }

    /// <summary>The creator's record; its id may be left empty (the signed-in player).</summary>
    public Player? Player { get; set; }

    /// <summary>The lobby's first data entries (at most 20, keys up to 64 characters, values up to 2048); null for none.</summary>
    public Dictionary<string, DataObject>? Data { get; set; }
}
