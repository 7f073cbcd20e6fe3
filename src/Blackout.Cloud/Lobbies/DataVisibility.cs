namespace Blackout.Cloud.Lobbies;

/// <summary>Who sees a data entry: everybody (also in queries) or lobby members only.</summary>
public enum DataVisibility
{
    /// <summary>Sent to everybody who reads the lobby, members or not, and matched by queries.</summary>
    Public,
    /// <summary>Sent only to the lobby's members.</summary>
    Member,
}
