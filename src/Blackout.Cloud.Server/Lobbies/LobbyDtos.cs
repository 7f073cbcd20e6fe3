using System.Text.Json;

namespace Blackout.Cloud.Server.Lobbies;

// The JSON shapes of the lobby routes. Request fields are nullable so that a missing field is
// refused with a message naming it instead of silently defaulting.

/// <summary>A data entry: a string value with visibility "public" (everybody) or "member" (members only).</summary>
public sealed record DataEntry(string? Value, string? Visibility);

public sealed record PlayerInput(string? Id, Dictionary<string, DataEntry?>? Data);

public sealed record CreateLobbyRequest(string? Name, int? MaxPlayers, bool? IsPrivate, PlayerInput? Player, Dictionary<string, DataEntry?>? Data);

public sealed record JoinLobbyRequest(PlayerInput? Player);

public sealed record QueryFilter(string? Field, string? Op, JsonElement? Value);

public sealed record QueryOrder(string? Field, bool? Asc);

public sealed record QueryLobbiesRequest(int? Count, List<QueryFilter?>? Filters, List<QueryOrder?>? Order);

/// <summary>Entries to set (a null entry or a null value deletes the key), and the locked flag.</summary>
public sealed record UpdateLobbyRequest(Dictionary<string, DataEntry?>? Data, bool? IsLocked);

public sealed record PlayerView(string Id, Dictionary<string, DataEntry> Data);

public sealed record LobbyView(
    string Id,
    string Name,
    string HostId,
    List<PlayerView> Players,
    int MaxPlayers,
    int AvailableSlots,
    bool IsLocked,
    bool IsPrivate,
    DateTimeOffset Created,
    Dictionary<string, DataEntry> Data);

public sealed record QueryLobbiesResponse(List<LobbyView> Results);
