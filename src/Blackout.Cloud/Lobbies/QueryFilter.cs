namespace Blackout.Cloud.Lobbies;

/// <summary>One condition of a lobby query: <c>field op value</c>, the value as text (numbers in decimal, times in ISO 8601).</summary>
public sealed record QueryFilter(QueryFilter.FieldOptions Field, string Value, QueryFilter.OpOptions Op)
{
    public enum FieldOptions
    {
        AvailableSlots,
        MaxPlayers,
        Name,
        Created,
    }

    public enum OpOptions
    {
        EQ,
        NE,
        GT,
        GE,
        LT,
        LE,
    }
}
