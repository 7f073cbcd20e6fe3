namespace Blackout.Cloud.Lobbies;

/// <summary>The answer of a lobby query.</summary>
/// <param name="Results">The matching lobbies in the query's order, as the caller sees them; empty when none match.</param>
public sealed record QueryResponse(IReadOnlyList<Lobby> Results);
