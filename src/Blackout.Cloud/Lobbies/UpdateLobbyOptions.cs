namespace Blackout.Cloud.Lobbies;

/// <summary>Only what is set is changed: the given data entries (others stay) and the locked flag.</summary>
public sealed class UpdateLobbyOptions
{
    public Dictionary<string, DataObject>? Data { get; set; }

    public bool? IsLocked { get; set; }
}
