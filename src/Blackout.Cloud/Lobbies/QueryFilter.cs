namespace Blackout.Cloud.Lobbies;

/// <summary>One condition of a lobby query: <c>field op value</c>, the value as text (numbers in decimal, times in ISO 8601).</summary>
public sealed record QueryFilter(QueryFilter.FieldOptions Field, string Value, QueryFilter.OpOptions Op)
{
    /// <summary>The lobby field a filter compares.</summary>
    public enum FieldOptions
    {
        /// <summary>Free places: the most players less the members; an integer.</summary>
        AvailableSlots,
        /// <summary>The most players, host included; an integer.</summary>
        MaxPlayers,
        /// <summary>The lobby's name, compared as text, case-sensitive.</summary>
        Name,
        /// <summary>When the lobby was made: ISO 8601 or Unix milliseconds.</summary>
        Created,
    }

    /// <summary>The comparison of a filter, field on the left: <c>GT</c> keeps lobbies whose field is greater than the value.</summary>
    public enum OpOptions
    {
        /// <summary>Equal.</summary>
        EQ,
        /// <summary>Not equal.</summary>
        NE,
        /// <summary>Greater than.</summary>
        GT,
        /// <summary>Greater than or equal.</summary>
        GE,
        /// <summary>Less than.</summary>
        LT,
        /// <summary>Less than or equal.</summary>
        LE,
    }
}
