namespace Blackout.Cloud.Lobbies;

/// <summary>Who sees a data entry: everybody (also in queries) or lobby members only.</summary>
public enum DataVisibility
{
    Public,
    Member,
}
