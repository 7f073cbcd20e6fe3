namespace Blackout.Cloud.Lobbies;

/// <summary>Only what is set is changed: the given data entries (others stay) and the locked flag.</summary>
public sealed class UpdateLobbyOptions
{
    /// <summary>Entries to add or replace; an entry set to null is removed. Null leaves the data as it is.</summary>
    public Dictionary<string, DataObject>? Data { get; set; }

    /// <summary>True refuses every new join; null leaves the flag as it is.</summary>
    public bool? IsLocked { get; set; }
}
