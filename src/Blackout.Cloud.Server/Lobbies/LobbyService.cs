using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Settings;
using Blackout.Cloud.Server.Storage;
using Microsoft.Extensions.Options;

namespace Blackout.Cloud.Server.Lobbies;

/// <summary>
/// The lobby service's rules. A lobby whose last heartbeat is older than the timeout counts as gone
/// for every read and is deleted by the next write (and by <see cref="LobbyExpiryService"/>). Every change
/// runs in one immediate transaction, so a join cannot overfill a lobby and a host change is never half-done.
/// </summary>
public sealed class LobbyService(Database database, TimeProvider time, IOptions<CloudSettings> settings)
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    private readonly LobbySettings _settings = settings.Value.Lobbies;

    // Hosts sharing the database keep copies only while their change notices arrive (see SharedChanges).
    private readonly LiveLobbies _live = new(enabled: !database.IsShared);
    private readonly ConcurrentDictionary<string, SharedRead> _reading = new(StringComparer.Ordinal);

    // A lobby larger than one relay allocation could never be served by its host.
    private readonly int _maxPlayers = Math.Min(settings.Value.Lobbies.MaxPlayersLimit, settings.Value.Relay.MaxConnectionsLimit);

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    private long Cutoff => Now - (long)(_settings.HeartbeatTimeoutSeconds * 1000);

    public Task<LobbyView> CreateAsync(string callerId, CreateLobbyRequest? request)
    {
        request = Require.Present(request, "body");
        var name = Require.Text(request.Name, "name", LobbyRules.MaxNameLength);
        var maxPlayers = Require.InRange(Require.Present(request.MaxPlayers, "maxPlayers"), "maxPlayers", 1, _maxPlayers);
        var player = LobbyRules.Player(request.Player, callerId);
        var data = LobbyRules.Data(request.Data, "data", allowDeletes: false).ToDictionary(e => e.Key, e => e.Value!);
        var id = Ids.New();
        var now = Now;
        return ViewAsync(callerId, ChangeAsync(id, async (c, t) =>
        {
            var hosted = await c.ScalarAsync<long>("SELECT COUNT(*) FROM lobbies WHERE host_id = $host AND last_heartbeat >= $cutoff", t, ("$host", callerId), ("$cutoff", Cutoff));
            if (_settings.MaxLobbiesPerPlayer > 0 && hosted >= _settings.MaxLobbiesPerPlayer)
                throw new ServiceException(429, "too_many_lobbies", $"A player hosts at most {_settings.MaxLobbiesPerPlayer} live lobbies.");
            await c.ExecuteAsync(
                "INSERT INTO lobbies (id, name, host_id, max_players, is_private, is_locked, created, last_heartbeat, data) VALUES ($id, $name, $host, $max, $private, 0, $now, $now, $data)",
                t, ("$id", id), ("$name", name), ("$host", callerId), ("$max", maxPlayers), ("$private", request.IsPrivate == true ? 1 : 0), ("$now", now), ("$data", JsonSerializer.Serialize(data, Json)));
            await InsertPlayerAsync(c, t, id, player);
            return await LoadAsync(c, t, id);
        }));
    }

    /// <summary>
    /// A lobby as the caller may see it, as the JSON the route answers with (<paramref name="json"/>'s form);
    /// answered from this host's copy while nothing changed the lobby, and then without serializing it again.
    /// </summary>
    public ValueTask<byte[]> GetJsonAsync(string callerId, string lobbyId, JsonSerializerOptions json)
    {
        if (_live.Find(lobbyId, Cutoff) is { } cached)
            return ValueTask.FromResult(cached.JsonFor(callerId, json));
        return new ValueTask<byte[]>(ReadJsonAsync(callerId, lobbyId, json));
    }

    private async Task<byte[]> ReadJsonAsync(string callerId, string lobbyId, JsonSerializerOptions json)
    {
        var lobby = await ReadSharedAsync(lobbyId) ?? throw NotFound();
        return lobby.JsonFor(callerId, json);
    }

    /// <summary>
    /// Reads that miss the copy at once (a lobby's members polling a host that just started) share one read of the
    /// database, but only one begun since the lobby last changed here, so no caller gets an older lobby than a read
    /// of its own would have given it.
    /// </summary>
    private Task<StoredLobby?> ReadSharedAsync(string id)
    {
        var mine = new SharedRead(_live.Generation(id));
        var running = _reading.AddOrUpdate(id, mine, (_, other) => other.Generation >= mine.Generation ? other : mine);
        if (running == mine)
            _ = ReadForAllAsync(id, mine);
        return running.Lobby.Task;
    }

    private async Task ReadForAllAsync(string id, SharedRead read)
    {
        try
        {
            await using var connection = await database.OpenAsync();
            var lobby = await LoadAsync(connection, null, id);
            if (lobby is not null)
                _live.Keep(lobby, read.Generation);
            _reading.TryRemove(new KeyValuePair<string, SharedRead>(id, read));
            read.Lobby.SetResult(lobby);
        }
        catch (Exception e)
        {
            _reading.TryRemove(new KeyValuePair<string, SharedRead>(id, read));
            read.Lobby.SetException(e);
        }
    }

    private sealed class SharedRead(long generation)
    {
        public long Generation { get; } = generation;

        public TaskCompletionSource<StoredLobby?> Lobby { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public Task<LobbyView> JoinAsync(string callerId, string lobbyId, JoinLobbyRequest? request)
    {
        var player = LobbyRules.Player(Require.Present(request, "body").Player, callerId);
        return ViewAsync(callerId, ChangeAsync(lobbyId, async (c, t) =>
        {
            await SweepAsync(c, t);
            var lobby = await LoadAsync(c, t, lobbyId) ?? throw NotFound();
            if (lobby.HasMember(callerId))
                throw ServiceException.Conflict("already_member", "The player is already a member of this lobby.");
            if (lobby.IsPrivate)
                throw ServiceException.Forbidden("lobby_private", "The lobby is private.");
            if (lobby.IsLocked)
                throw ServiceException.Conflict("lobby_locked", "The lobby is locked.");
            if (lobby.Players.Count >= lobby.MaxPlayers)
                throw ServiceException.Conflict("lobby_full", "The lobby is full.");
            await InsertPlayerAsync(c, t, lobbyId, player);
            return await LoadAsync(c, t, lobbyId);
        }));
    }

    /// <summary>Joins the oldest open, unlocked, public lobby with a free place that the caller is not in.</summary>
    public Task<LobbyView> QuickJoinAsync(string callerId, JoinLobbyRequest? request)
    {
        var player = LobbyRules.Player(Require.Present(request, "body").Player, callerId);
        // Which lobby it changes is known only inside; a refusal changed none.
        return ViewAsync(callerId, ChangeAsync(null, async (c, t) =>
        {
            await SweepAsync(c, t);
            var joined = await OpenLobbyAsync(c, t, callerId) ?? throw ServiceException.NotFound("no_open_lobby", "No open lobby to join.");
            await InsertPlayerAsync(c, t, joined, player);
            return await LoadAsync(c, t, joined);
        }));
    }

    private static Task<string?> OpenLobbyAsync(DbConnection c, DbTransaction t, string callerId) =>
        c.ScalarAsync<string?>(
            """
            SELECT l.id FROM lobbies l
            WHERE l.is_private = 0 AND l.is_locked = 0
              AND (SELECT COUNT(*) FROM lobby_players p WHERE p.lobby_id = l.id) < l.max_players
              AND NOT EXISTS (SELECT 1 FROM lobby_players p WHERE p.lobby_id = l.id AND p.player_id = $me)
            ORDER BY l.created, l.rowid LIMIT 1
            """, t, ("$me", callerId));

    public async Task<QueryLobbiesResponse> QueryAsync(string callerId, QueryLobbiesRequest? request)
    {
        request ??= new QueryLobbiesRequest(null, null, null);
        var count = Require.InRange(request.Count ?? 10, "count", 1, LobbyRules.MaxQueryCount);
        var sql = new StringBuilder(
            "SELECT l.id FROM lobbies l WHERE l.is_private = 0 AND l.last_heartbeat >= $cutoff");
        var parameters = new List<(string, object?)> { ("$cutoff", Cutoff), ("$count", count) };
        var filters = request.Filters ?? [];
        if (filters.Count > 20)
            throw ServiceException.BadRequest("'filters' has more than 20 entries.");
        for (var i = 0; i < filters.Count; i++)
        {
            var filter = filters[i] ?? throw ServiceException.BadRequest($"'filters[{i}]' is null.");
            var (column, value) = FilterOperand(filter, i);
            sql.Append(" AND ").Append(column).Append(' ').Append(Operator(filter.Op, i)).Append(" $f").Append(i);
            parameters.Add(($"$f{i}", value));
        }
        var orders = request.Order ?? [];
        if (orders.Count > 4)
            throw ServiceException.BadRequest("'order' has more than 4 entries.");
        sql.Append(" ORDER BY ");
        for (var i = 0; i < orders.Count; i++)
        {
            var order = orders[i] ?? throw ServiceException.BadRequest($"'order[{i}]' is null.");
            sql.Append(Column(order.Field, $"order[{i}].field")).Append(order.Asc == false ? " DESC, " : " ASC, ");
        }
        // Ties in time (lobbies made within one clock tick) fall back to the order they were made in.
        sql.Append("l.created DESC, l.rowid DESC LIMIT $count");

        List<string> ids;
        await using (var connection = await database.OpenAsync())
            ids = await connection.QueryAsync(sql.ToString(), r => r.GetString(0), null, [.. parameters]);
        var results = new List<LobbyView>(ids.Count);
        var cutoff = Cutoff;
        foreach (var id in ids)
            if ((_live.Find(id, cutoff) ?? await ReadSharedAsync(id)) is { } lobby)
                results.Add(lobby.ViewFor(callerId));
        return new QueryLobbiesResponse(results);
    }

    public Task<LobbyView> UpdateAsync(string callerId, string lobbyId, UpdateLobbyRequest? request)
    {
        request = Require.Present(request, "body");
        var changes = LobbyRules.Data(request.Data, "data", allowDeletes: true);
        return ViewAsync(callerId, ChangeAsync(lobbyId, async (c, t) =>
        {
            await SweepAsync(c, t);
            var lobby = await LoadAsync(c, t, lobbyId) ?? throw NotFound();
            if (lobby.HostId != callerId)
                throw ServiceException.Forbidden("not_host", "Only the lobby host may update the lobby.");
            var data = new Dictionary<string, DataEntry>(lobby.Data, StringComparer.Ordinal);
            foreach (var (key, entry) in changes)
            {
                if (entry is null)
                    data.Remove(key);
                else
                    data[key] = entry;
            }
            if (data.Count > LobbyRules.MaxEntries)
                throw ServiceException.BadRequest($"A lobby holds at most {LobbyRules.MaxEntries} data entries.");
            await c.ExecuteAsync("UPDATE lobbies SET data = $data, is_locked = $locked WHERE id = $id", t,
                ("$data", JsonSerializer.Serialize(data, Json)), ("$locked", (request.IsLocked ?? lobby.IsLocked) ? 1 : 0), ("$id", lobbyId));
            return await LoadAsync(c, t, lobbyId);
        }));
    }

    /// <summary>The host removes anyone, a member only itself. A removed host hands the lobby to the longest-standing member; an empty lobby ends.</summary>
    public Task RemovePlayerAsync(string callerId, string lobbyId, string playerId)
    {
        Require.Id(playerId, "playerId");
        return ChangeAsync(lobbyId, async (c, t) =>
        {
            await SweepAsync(c, t);
            var lobby = await LoadAsync(c, t, lobbyId) ?? throw NotFound();
            if (callerId != playerId && lobby.HostId != callerId)
                throw ServiceException.Forbidden("not_host", "Only the lobby host may remove another player.");
            if (!lobby.HasMember(playerId))
                throw ServiceException.NotFound("player_not_found", "The player is not in the lobby.");
            await c.ExecuteAsync("DELETE FROM lobby_players WHERE lobby_id = $id AND player_id = $p", t, ("$id", lobbyId), ("$p", playerId));
            var next = lobby.Players.Find(p => p.Id != playerId);
            if (next is null)
                await c.ExecuteAsync("DELETE FROM lobbies WHERE id = $id", t, ("$id", lobbyId));
            else if (lobby.HostId == playerId)
                await c.ExecuteAsync("UPDATE lobbies SET host_id = $h WHERE id = $id", t, ("$h", next.Id), ("$id", lobbyId));
            return next is null ? null : await LoadAsync(c, t, lobbyId);
        });
    }

    /// <summary>
    /// One statement, no transaction and no sweep: a few hundred heartbeats a second queue on SQLite's one write lock,
    /// and each held it for five statements before. Only the heartbeat moves, so this host's copy keeps its players.
    /// </summary>
    public async Task HeartbeatAsync(string callerId, string lobbyId)
    {
        var now = Now;
        var cutoff = Cutoff;
        if (await database.WriteAsync("UPDATE lobbies SET last_heartbeat = $now WHERE id = $id AND host_id = $me AND last_heartbeat >= $cutoff",
                ("$now", now), ("$id", lobbyId), ("$me", callerId), ("$cutoff", cutoff)) > 0)
        {
            _live.Beat(lobbyId, now);
            return;
        }
        await using var connection = await database.OpenAsync();
        if (await connection.ScalarAsync<string?>("SELECT host_id FROM lobbies WHERE id = $id AND last_heartbeat >= $cutoff", null, ("$id", lobbyId), ("$cutoff", cutoff)) is null)
            throw NotFound();
        throw ServiceException.Forbidden("not_host", "Only the lobby host may send the heartbeat.");
    }

    /// <summary>Deletes every lobby whose heartbeat stopped for longer than the timeout; returns how many.</summary>
    public async Task<int> DeleteExpiredAsync()
    {
        var cutoff = Cutoff;
        var deleted = await database.InTransactionAsync((c, t) => SweepAsync(c, t, cutoff));
        _live.Expire(cutoff);
        return deleted;
    }

    /// <summary>Another host changed <paramref name="lobbyId"/> (a change notice); this host's copy goes.</summary>
    internal void ChangedElsewhere(string lobbyId) => _live.Changed(lobbyId);

    /// <summary>Change notices stopped (false: every copy goes, none is kept) or run again from an empty start (true).</summary>
    internal void NoticesRunning(bool running) => _live.Reset(running);

    /// <summary>
    /// Runs a change to one lobby, which returns the lobby as it left it (null when it ended). The old copy goes once
    /// the change is over, committed or not. A host alone on its file keeps the new one in its place, taken while it
    /// still holds the write lock, so no later change can have committed first; the members' next polls find it
    /// there instead of all reading the database at once. Hosts sharing a database cannot know that, and read again.
    /// </summary>
    private async Task<StoredLobby?> ChangeAsync(string? lobbyId, Func<DbConnection, DbTransaction, Task<StoredLobby?>> work)
    {
        var committed = false;
        try
        {
            return await database.InTransactionAsync(work, lobby =>
            {
                committed = true;
                if ((lobby?.Id ?? lobbyId) is not { } id)
                    return;
                _live.Changed(id);
                if (lobby is not null && !database.IsShared)
                    _live.Keep(lobby, _live.Generation(id));
            });
        }
        finally
        {
            if (!committed && lobbyId is not null)
                _live.Changed(lobbyId);
        }
    }

    private static async Task<LobbyView> ViewAsync(string callerId, Task<StoredLobby?> change) => (await change)!.ViewFor(callerId);

    private Task<int> SweepAsync(DbConnection c, DbTransaction t) => SweepAsync(c, t, Cutoff);

    private static Task<int> SweepAsync(DbConnection c, DbTransaction t, long cutoff) =>
        c.ExecuteAsync("DELETE FROM lobbies WHERE last_heartbeat < $cutoff", t, ("$cutoff", cutoff));

    // One statement: outside a transaction two would each see their own moment, a lobby from before a join with its
    // players from after it; and a read that misses the copy is one round trip, not two.
    private async Task<StoredLobby?> LoadAsync(DbConnection c, DbTransaction? t, string id)
    {
        await using var command = c.Command(
            """
            SELECT l.id, l.name, l.host_id, l.max_players, l.is_private, l.is_locked, l.created, l.data, l.last_heartbeat, p.player_id, p.data
            FROM lobbies l LEFT JOIN lobby_players p ON p.lobby_id = l.id
            WHERE l.id = $id AND l.last_heartbeat >= $cutoff ORDER BY p.seq
            """, t, ("$id", id), ("$cutoff", Cutoff));
        await using var r = await command.ExecuteReaderAsync();
        StoredLobby? lobby = null;
        while (await r.ReadAsync())
        {
            lobby ??= new StoredLobby(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4) != 0, r.GetInt64(5) != 0, r.GetInt64(6),
                Entries(r.GetString(7)), [], r.GetInt64(8));
            if (!r.IsDBNull(9))
                lobby.Players.Add(new PlayerView(r.GetString(9), Entries(r.GetString(10))));
        }
        return lobby;
    }

    private static Dictionary<string, DataEntry> Entries(string json) => JsonSerializer.Deserialize<Dictionary<string, DataEntry>>(json, Json) ?? [];

    private static Task<int> InsertPlayerAsync(DbConnection c, DbTransaction t, string lobbyId, PlayerView player) =>
        c.ExecuteAsync("INSERT INTO lobby_players (lobby_id, player_id, data) VALUES ($l, $p, $d)", t,
            ("$l", lobbyId), ("$p", player.Id), ("$d", JsonSerializer.Serialize(player.Data, Json)));

    private static ServiceException NotFound() => ServiceException.NotFound("lobby_not_found", "The lobby does not exist.");

    private static string Column(string? field, string name) => field switch
    {
        "availableSlots" => "(l.max_players - (SELECT COUNT(*) FROM lobby_players p WHERE p.lobby_id = l.id))",
        "maxPlayers" => "l.max_players",
        "name" => "l.name",
        "created" => "l.created",
        _ => throw ServiceException.BadRequest($"'{name}' must be one of availableSlots, maxPlayers, name, created."),
    };

    private static string Operator(string? op, int index) => op switch
    {
        "eq" => "=",
        "ne" => "<>",
        "gt" => ">",
        "ge" => ">=",
        "lt" => "<",
        "le" => "<=",
        _ => throw ServiceException.BadRequest($"'filters[{index}].op' must be one of eq, ne, gt, ge, lt, le."),
    };

    /// <summary>The column of a filter and its value converted to the column's type; values may come as JSON strings or numbers.</summary>
    private static (string Column, object Value) FilterOperand(QueryFilter filter, int index)
    {
        var column = Column(filter.Field, $"filters[{index}].field");
        var value = filter.Value ?? throw ServiceException.BadRequest($"'filters[{index}].value' is required.");
        var text = value.ValueKind switch
        {
            JsonValueKind.String => JsonText.String(value, $"filters[{index}].value"),
            JsonValueKind.Number => value.GetRawText(),
            _ => throw ServiceException.BadRequest($"'filters[{index}].value' must be a string or a number."),
        };
        if (text.Length > LobbyRules.MaxNameLength * 4)
            throw ServiceException.BadRequest($"'filters[{index}].value' is too long.");
        switch (filter.Field)
        {
            case "name":
                return (column, text);
            case "created":
                if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms))
                    return (column, ms);
                if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at))
                    return (column, at.ToUnixTimeMilliseconds());
                throw ServiceException.BadRequest($"'filters[{index}].value' must be a time for 'created'.");
            default:
                if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                    return (column, number);
                throw ServiceException.BadRequest($"'filters[{index}].value' must be an integer for '{filter.Field}'.");
        }
    }
}
