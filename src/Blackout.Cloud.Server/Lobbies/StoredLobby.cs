namespace Blackout.Cloud.Server.Lobbies;

/// <summary>A lobby as stored, with every entry; <see cref="LobbyService"/> hides member data from non-members when it answers. Never changed once loaded, so a cached copy may serve many reads.</summary>
internal sealed record StoredLobby(
    string Id,
    string Name,
    string HostId,
    int MaxPlayers,
    bool IsPrivate,
    bool IsLocked,
    long Created,
    Dictionary<string, DataEntry> Data,
    List<PlayerView> Players,
    long LastHeartbeat)
{
    public bool HasMember(string playerId) => Players.Exists(p => p.Id == playerId);

    public LobbyView ViewFor(string playerId)
    {
        var member = HasMember(playerId);
        return new LobbyView(
            Id, Name, HostId,
            Players.ConvertAll(p => new PlayerView(p.Id, Visible(p.Data, member))),
            MaxPlayers,
            MaxPlayers - Players.Count,
            IsLocked,
            IsPrivate,
            DateTimeOffset.FromUnixTimeMilliseconds(Created),
            Visible(Data, member));
    }

    private static Dictionary<string, DataEntry> Visible(Dictionary<string, DataEntry> data, bool member) =>
        member ? new(data) : data.Where(e => e.Value.Visibility == LobbyRules.Public).ToDictionary(e => e.Key, e => e.Value);
}
