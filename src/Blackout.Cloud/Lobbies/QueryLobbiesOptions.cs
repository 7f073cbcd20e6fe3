namespace Blackout.Cloud.Lobbies;

public sealed class QueryLobbiesOptions
{
    /// <summary>At most this many results (1 to 100).</summary>
    public int Count { get; set; } = 10;

    public List<QueryFilter> Filters { get; set; } = [];

    public List<QueryOrder> Order { get; set; } = [];
}
