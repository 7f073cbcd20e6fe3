using System.Text.Json;

namespace Blackout.Cloud.Server.Lobbies;

/// <summary>
/// A lobby as stored, with every entry; <see cref="LobbyService"/> hides member data from non-members when it answers.
/// Never changed once loaded, so a cached copy may serve many reads, and keeps the two answers it gives (members', others').
/// </summary>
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
    private byte[]? _memberJson;
    private byte[]? _othersJson;

    public bool HasMember(string playerId) => Players.Exists(p => p.Id == playerId);

    /// <summary><see cref="ViewFor"/> as JSON, made once per kind of caller; two readers racing to make it make the same bytes.</summary>
    public byte[] JsonFor(string playerId, JsonSerializerOptions json) => HasMember(playerId)
        ? _memberJson ??= JsonSerializer.SerializeToUtf8Bytes(ViewFor(playerId), json)
        : _othersJson ??= JsonSerializer.SerializeToUtf8Bytes(ViewFor(playerId), json);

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
