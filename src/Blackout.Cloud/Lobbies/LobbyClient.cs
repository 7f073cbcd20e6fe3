using Blackout.Cloud.Core;

namespace Blackout.Cloud.Lobbies;

/// <summary>
/// The cloud lobby service. Every call needs a signed-in session and fails only with
/// <see cref="LobbyServiceException"/>. Rules are the service's: only the host updates, kicks and sends the
/// heartbeat; full, locked and private lobbies refuse joins; a lobby without a heartbeat for 30 s is deleted;
/// a removed member's <see cref="GetLobbyAsync"/> answers the lobby without that member.
/// </summary>
public sealed class LobbyClient
{
    private readonly CloudHttp _http;

    internal LobbyClient(CloudHttp http) => _http = http;

    /// <summary>Creates a lobby hosted by the signed-in player, who is its first member. <paramref name="lobbyName"/> is 1 to 64 characters, not all white space; <paramref name="maxPlayers"/> counts the host, from 1 to the service's limit.</summary>
    /// <exception cref="LobbyServiceException"><see cref="LobbyExceptionReason.BadRequest"/> without <see cref="CreateLobbyOptions.Player"/>; <see cref="LobbyExceptionReason.Unknown"/> with code "too_many_lobbies" when the player already hosts as many live lobbies as the service allows.</exception>
    public Task<Lobby> CreateLobbyAsync(string lobbyName, int maxPlayers, CreateLobbyOptions? options = null) =>
        Call<Lobby>(HttpMethod.Post, "/v1/lobbies", new
        {
            name = lobbyName,
            maxPlayers,
            isPrivate = options?.IsPrivate ?? false,
            player = Wire(options?.Player),
            data = Wire(options?.Data),
        });

    /// <summary>Joins the lobby and answers it as a member sees it.</summary>
    /// <exception cref="LobbyServiceException"><see cref="LobbyExceptionReason.BadRequest"/> without <see cref="JoinLobbyByIdOptions.Player"/>; <see cref="LobbyExceptionReason.LobbyFull"/>, <see cref="LobbyExceptionReason.LobbyLocked"/>, <see cref="LobbyExceptionReason.Forbidden"/> (private), <see cref="LobbyExceptionReason.LobbyConflict"/> (already a member) or <see cref="LobbyExceptionReason.LobbyNotFound"/>.</exception>
    public Task<Lobby> JoinLobbyByIdAsync(string lobbyId, JoinLobbyByIdOptions? options = null) =>
        Call<Lobby>(HttpMethod.Post, $"/v1/lobbies/{Escape(lobbyId)}/join", new { player = Wire(options?.Player) });

    /// <exception cref="LobbyServiceException">With <see cref="LobbyExceptionReason.NoOpenLobby"/> when no lobby is open.</exception>
    public Task<Lobby> QuickJoinLobbyAsync(QuickJoinLobbyOptions? options = null) =>
        Call<Lobby>(HttpMethod.Post, "/v1/lobbies/quickjoin", new { player = Wire(options?.Player) });

    /// <summary>Public lobbies with a live heartbeat that match every filter, in the given order and then newest first; no options is the 10 newest.</summary>
    /// <exception cref="LobbyServiceException"><see cref="LobbyExceptionReason.BadRequest"/> for more than 20 filters or 4 orders, or a value that does not fit its field.</exception>
    public Task<QueryResponse> QueryLobbiesAsync(QueryLobbiesOptions? options = null)
    {
        options ??= new QueryLobbiesOptions();
        return Call<QueryResponse>(HttpMethod.Post, "/v1/lobbies/query", new
        {
            count = options.Count,
            filters = options.Filters.Select(f => new { field = Camel(f.Field.ToString()), op = f.Op.ToString().ToLowerInvariant(), value = f.Value }).ToList(),
            order = options.Order.Select(o => new { field = Camel(o.Field.ToString()), asc = o.Asc }).ToList(),
        });
    }

    /// <summary>The lobby as it is now; member data only when the caller is a member.</summary>
    /// <exception cref="LobbyServiceException"><see cref="LobbyExceptionReason.LobbyNotFound"/> once it is deleted or its heartbeat has stopped.</exception>
    public Task<Lobby> GetLobbyAsync(string lobbyId) =>
        Call<Lobby>(HttpMethod.Get, $"/v1/lobbies/{Escape(lobbyId)}", null);

    /// <summary>Changes the lobby's data and locked flag (host only) and answers the lobby after the change.</summary>
    /// <exception cref="LobbyServiceException"><see cref="LobbyExceptionReason.Forbidden"/> for anyone but the host; <see cref="LobbyExceptionReason.BadRequest"/> when the lobby would hold more than 20 entries.</exception>
    public Task<Lobby> UpdateLobbyAsync(string lobbyId, UpdateLobbyOptions options) =>
        Call<Lobby>(HttpMethod.Patch, $"/v1/lobbies/{Escape(lobbyId)}", new { data = Wire(options.Data), isLocked = options.IsLocked });

    /// <summary>The host removes anyone, a member only itself (leaving). A removed host hands the lobby to the longest-standing member; the last one out deletes it.</summary>
    /// <exception cref="LobbyServiceException"><see cref="LobbyExceptionReason.Forbidden"/> when a member removes another; <see cref="LobbyExceptionReason.PlayerNotFound"/> when the player is not in the lobby.</exception>
    public Task RemovePlayerAsync(string lobbyId, string playerId) =>
        Call(HttpMethod.Delete, $"/v1/lobbies/{Escape(lobbyId)}/players/{Escape(playerId)}");

    /// <summary>Keeps the lobby alive (host only); send it well within every 30 s or the service deletes the lobby.</summary>
    /// <exception cref="LobbyServiceException"><see cref="LobbyExceptionReason.Forbidden"/> when the caller is not the host; <see cref="LobbyExceptionReason.LobbyNotFound"/> once the lobby is gone.</exception>
    public Task SendHeartbeatPingAsync(string lobbyId) =>
        Call(HttpMethod.Post, $"/v1/lobbies/{Escape(lobbyId)}/heartbeat");

    private async Task<T> Call<T>(HttpMethod method, string path, object? body)
    {
        try
        {
            return await _http.SendAsync<T>(method, path, body);
        }
        catch (CloudServiceException e)
        {
            throw new LobbyServiceException(e);
        }
    }

    private async Task Call(HttpMethod method, string path)
    {
        try
        {
            await _http.SendAsync(method, path, null);
        }
        catch (CloudServiceException e)
        {
            throw new LobbyServiceException(e);
        }
    }

    private static object? Wire(Player? player) =>
        player is null ? null : new { id = string.IsNullOrEmpty(player.Id) ? null : player.Id, data = player.Data?.ToDictionary(e => e.Key, e => new { value = e.Value.Value, visibility = e.Value.Visibility }) };

    private static object? Wire(Dictionary<string, DataObject>? data) =>
        data?.ToDictionary(e => e.Key, e => e.Value is null ? null : new { value = e.Value.Value, visibility = e.Value.Visibility });

    private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];

    private static string Escape(string segment) => Uri.EscapeDataString(segment);
}
