namespace Blackout.Cloud.Lobbies;

/// <summary>A lobby as the service answered it; member-visibility data is present only when the caller is a member. Never changed in place: every change is a request whose answer is a new record.</summary>
public sealed record Lobby(
    string Id,
    string Name,
    string HostId,
    IReadOnlyList<Player> Players,
    int MaxPlayers,
    int AvailableSlots,
    bool IsLocked,
    bool IsPrivate,
    DateTimeOffset Created,
    IReadOnlyDictionary<string, DataObject> Data);
