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

    public Task<Lobby> CreateLobbyAsync(string lobbyName, int maxPlayers, CreateLobbyOptions? options = null) =>
        Call<Lobby>(HttpMethod.Post, "/v1/lobbies", new
        {
            name = lobbyName,
            maxPlayers,
            isPrivate = options?.IsPrivate ?? false,
            player = Wire(options?.Player),
            data = Wire(options?.Data),
        });

    public Task<Lobby> JoinLobbyByIdAsync(string lobbyId, JoinLobbyByIdOptions? options = null) =>
        Call<Lobby>(HttpMethod.Post, $"/v1/lobbies/{Escape(lobbyId)}/join", new { player = Wire(options?.Player) });

    /// <exception cref="LobbyServiceException">With <see cref="LobbyExceptionReason.NoOpenLobby"/> when no lobby is open.</exception>
    public Task<Lobby> QuickJoinLobbyAsync(QuickJoinLobbyOptions? options = null) =>
        Call<Lobby>(HttpMethod.Post, "/v1/lobbies/quickjoin", new { player = Wire(options?.Player) });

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

    public Task<Lobby> GetLobbyAsync(string lobbyId) =>
        Call<Lobby>(HttpMethod.Get, $"/v1/lobbies/{Escape(lobbyId)}", null);

    public Task<Lobby> UpdateLobbyAsync(string lobbyId, UpdateLobbyOptions options) =>
        Call<Lobby>(HttpMethod.Patch, $"/v1/lobbies/{Escape(lobbyId)}", new { data = Wire(options.Data), isLocked = options.IsLocked });

    public Task RemovePlayerAsync(string lobbyId, string playerId) =>
        Call(HttpMethod.Delete, $"/v1/lobbies/{Escape(lobbyId)}/players/{Escape(playerId)}");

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
