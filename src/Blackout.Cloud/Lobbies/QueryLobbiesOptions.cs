namespace Blackout.Cloud.Lobbies;

/// <summary>Options of <see cref="LobbyClient.QueryLobbiesAsync"/>; the defaults list the 10 newest public lobbies.</summary>
public sealed class QueryLobbiesOptions
{
    /// <summary>At most this many results (1 to 100).</summary>
    public int Count { get; set; } = 10;

    /// <summary>Conditions a lobby must all meet (at most 20); empty for every public lobby.</summary>
    public List<QueryFilter> Filters { get; set; } = [];

    /// <summary>Sort keys, first one first (at most 4); ties and an empty list fall back to newest first.</summary>
    public List<QueryOrder> Order { get; set; } = [];
}
