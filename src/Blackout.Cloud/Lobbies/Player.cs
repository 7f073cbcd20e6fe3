namespace Blackout.Cloud.Lobbies;

/// <summary>A player in a lobby: the cloud player id and its data entries.</summary>
public sealed record Player(string Id, IReadOnlyDictionary<string, PlayerDataObject>? Data = null);
