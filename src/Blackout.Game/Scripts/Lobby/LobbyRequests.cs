/*
 * Lobby actions run here as tasks: each public method starts a private async one and passes its
 * task through Logged, with create, join and quick join also counted by Joining. An entered lobby
 * goes into the session before the event is raised, so handlers that read the session find the new
 * state. Map and join-code answers count only if the membership they were asked in still holds. A
 * kick changes nothing locally; the poll in LobbyUpkeep brings the new member list.
 */
using Blackout.Cloud.Lobbies;
using Blackout.Engine;
using Blackout.Game.SDK.Analytics;
using Blackout.Game.Utils;

namespace Blackout.Game.Lobby;

/// <summary>
/// The lobby operations a player asks for: create, join, quick join, leave, kick, the map and join-code
/// updates and the list query. Each sends one request and applies its answer to the session.
/// </summary>
internal sealed class LobbyRequests(LobbySession session, ILobbyEvents events)
{
    /// <summary>
    /// MapWindowUI keeps its own copy of this name as its initial SelectedMap, so change both
    /// together.
    /// </summary>
    private const string StartMap = "Catacombs";
    private const int ListedLobbies = 25;

    /// <summary>
    /// A count, not a flag, because joins can overlap: with two running it goes 2, 1, 0, and
    /// IsJoining stays true until the second ends.
    /// </summary>
    private int _joining;

    public bool IsJoining => _joining > 0;

    public Task CreateLobby(string lobbyName, int maxPlayers, bool isPrivate) => Joining(CreateLobbyAsync(lobbyName, maxPlayers, isPrivate));

    public Task JoinLobby(Cloud.Lobbies.Lobby lobby) => Joining(JoinLobbyAsync(lobby));

    public Task QuickJoinLobby() => Joining(QuickJoinLobbyAsync());

    /// <summary>
    /// Without a joined lobby nothing is sent and Left is not raised.
    /// </summary>
    public Task LeaveLobby() => session.JoinedLobby is null ? Task.CompletedTask : LeaveLobbyAsync().Logged();

    public Task KickPlayer(string playerId) => KickPlayerAsync(playerId).Logged();

    public Task UpdateLobbyMap(string mapName) => UpdateLobbyMapAsync(mapName).Logged();

    public Task UpdateConnectionCode(string code) => UpdateConnectionCodeAsync(code).Logged();

    public Task RefreshLobbyList() => RefreshLobbyListAsync().Logged();

    private async Task CreateLobbyAsync(string lobbyName, int maxPlayers, bool isPrivate)
    {
        var options = new CreateLobbyOptions
        {
            Player = session.GetNewPlayerInstance(),
            IsPrivate = isPrivate,
            Data = new Dictionary<string, DataObject>
            {
                [LobbyManager.KEY_CONNECTION_CODE] = new(DataVisibility.Member, ""),
                [LobbyManager.KEY_MAP_NAME] = new(DataVisibility.Public, StartMap),
            },
        };
        var lobby = await session.RequireServices().Lobbies.CreateLobbyAsync(lobbyName, maxPlayers, options);
        session.Enter(lobby);
        events.Joined(lobby);
        AnalyticsEventManager.OnEvent("Created the lobby", "Create", "1");
        Debug.Log("Created Lobby " + lobby.Name);
    }

    private async Task JoinLobbyAsync(Cloud.Lobbies.Lobby listed)
    {
        var options = new JoinLobbyByIdOptions { Player = session.GetNewPlayerInstance() };
        var lobby = await session.RequireServices().Lobbies.JoinLobbyByIdAsync(listed.Id, options);
        session.Enter(lobby);
        events.Joined(lobby);
        AnalyticsEventManager.OnEvent("Joined the lobby", "Join", "1");
    }

    private async Task QuickJoinLobbyAsync()
    {
        Cloud.Lobbies.Lobby lobby;
        // Only the request is inside the try, so an exception from a Joined handler is not
        // reported as a missing open lobby.
        try
        {
            lobby = await session.RequireServices().Lobbies.QuickJoinLobbyAsync(new QuickJoinLobbyOptions { Player = session.GetNewPlayerInstance() });
        }
        catch (LobbyServiceException e)
        {
            events.NoOpenLobby();
            Debug.Log(e);
            return;
        }
        session.Enter(lobby);
        events.Joined(lobby);
    }

    private async Task LeaveLobbyAsync()
    {
        if (session.Services is { } services)
        {
            try
            {
                await services.Lobbies.RemovePlayerAsync(session.JoinedLobby!.Id, session.PlayerId!);
            }
            catch (LobbyServiceException e)
            {
                Debug.Log(e);
                // A refused removal keeps the membership: the session still holds the lobby,
                // polling goes on and the player can try to leave again.
                return;
            }
        }
        // Leaving bumps the membership number, so a poll still in flight cannot put the lobby
        // back.
        session.Leave();
        events.Left();
    }

    private async Task KickPlayerAsync(string playerId)
    {
        if (!session.IsLobbyHost()) return;
        try
        {
            await session.RequireServices().Lobbies.RemovePlayerAsync(session.JoinedLobby!.Id, playerId);
        }
        catch (LobbyServiceException e)
        {
            Debug.Log(e);
        }
    }

    private async Task UpdateLobbyMapAsync(string mapName)
    {
        var joined = session.JoinedLobby ?? throw new InvalidOperationException("Not in a lobby.");
        // Read before the await; read afterwards it would match every time and let a late answer
        // restore a lobby already left.
        var membership = session.Membership;
        var options = new UpdateLobbyOptions { Data = new Dictionary<string, DataObject> { [LobbyManager.KEY_MAP_NAME] = new(DataVisibility.Public, mapName) } };
        var lobby = await session.RequireServices().Lobbies.UpdateLobbyAsync(joined.Id, options);
        if (!session.Replace(membership, lobby)) return;
        events.Updated(lobby);
        Debug.Log(lobby.Data[LobbyManager.KEY_MAP_NAME].Value);
    }

    private async Task UpdateConnectionCodeAsync(string code)
    {
        var options = new UpdateLobbyOptions { Data = new Dictionary<string, DataObject> { [LobbyManager.KEY_CONNECTION_CODE] = new(DataVisibility.Member, code) } };
        // Null covers three cases: not the host, a refused request, or an answer that came after a
        // leave. None raises Updated.
        if (await session.UpdateAsHostAsync(options) is not { } lobby) return;
        Debug.Log("Connection code updated: " + (lobby.Data.TryGetValue(LobbyManager.KEY_CONNECTION_CODE, out var entry) ? entry.Value : ""));
        events.Updated(lobby);
    }

    private async Task RefreshLobbyListAsync()
    {
        // Asks for lobbies with more than 0 free places, newest first: one at 3/4 is listed, one
        // at 4/4 is not.
        var options = new QueryLobbiesOptions
        {
            Count = ListedLobbies,
            Filters = [new QueryFilter(QueryFilter.FieldOptions.AvailableSlots, "0", QueryFilter.OpOptions.GT)],
            Order = [new QueryOrder(Asc: false, QueryOrder.FieldOptions.Created)],
        };
        QueryResponse answer;
        try
        {
            answer = await session.RequireServices().Lobbies.QueryLobbiesAsync(options);
        }
        catch (LobbyServiceException e)
        {
            Debug.Log(e);
            // ListChanged is not raised on a failure, so listeners keep the previous list until a
            // later refresh succeeds.
            return;
        }
        events.ListChanged(answer.Results);
    }

    private async Task Joining(Task operation)
    {
        // The operation has already run up to its first incomplete await by now, since the caller
        // started it to get the task.
        _joining++;
        try
        {
            await operation.Logged();
        }
        finally
        {
            // In a finally so that a failed join also lowers the count; otherwise IsJoining would
            // stay true.
            _joining--;
        }
    }
}
