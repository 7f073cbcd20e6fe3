namespace Blackout.Cloud.Lobbies;

public sealed record QueryResponse(IReadOnlyList<Lobby> Results);
