namespace Blackout.Cloud.Lobbies;

/// <summary>One sort key of a lobby query.</summary>
/// <param name="Asc">True for smallest (or earliest, or A) first, false for the reverse.</param>
/// <param name="Field">The lobby field to sort by.</param>
public sealed record QueryOrder(bool Asc, QueryOrder.FieldOptions Field)
{
    /// <summary>The lobby field an order sorts by.</summary>
    public enum FieldOptions
    {
        /// <summary>Free places: the most players less the members.</summary>
        AvailableSlots,
        /// <summary>The most players, host included.</summary>
        MaxPlayers,
        /// <summary>The lobby's name, by character code (case-sensitive).</summary>
        Name,
        /// <summary>When the lobby was made.</summary>
        Created,
    }
}
