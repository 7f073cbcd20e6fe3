using Blackout.Cloud.Server.Auth;

namespace Blackout.Cloud.Server.Lobbies;

internal static class LobbyEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/v1/lobbies");
        group.MapPost("/", (HttpContext http, CreateLobbyRequest? body, LobbyService lobbies) =>
            Results.Ok(lobbies.Create(BearerAuthMiddleware.PlayerOf(http), body)));
        group.MapPost("/quickjoin", (HttpContext http, JoinLobbyRequest? body, LobbyService lobbies) =>
            Results.Ok(lobbies.QuickJoin(BearerAuthMiddleware.PlayerOf(http), body)));
        group.MapPost("/query", (HttpContext http, QueryLobbiesRequest? body, LobbyService lobbies) =>
            Results.Ok(lobbies.Query(BearerAuthMiddleware.PlayerOf(http), body)));
        group.MapGet("/{id}", (HttpContext http, string id, LobbyService lobbies) =>
            Results.Ok(lobbies.Get(BearerAuthMiddleware.PlayerOf(http), id)));
        group.MapPost("/{id}/join", (HttpContext http, string id, JoinLobbyRequest? body, LobbyService lobbies) =>
            Results.Ok(lobbies.Join(BearerAuthMiddleware.PlayerOf(http), id, body)));
        group.MapPatch("/{id}", (HttpContext http, string id, UpdateLobbyRequest? body, LobbyService lobbies) =>
            Results.Ok(lobbies.Update(BearerAuthMiddleware.PlayerOf(http), id, body)));
        group.MapDelete("/{id}/players/{playerId}", (HttpContext http, string id, string playerId, LobbyService lobbies) =>
        {
            lobbies.RemovePlayer(BearerAuthMiddleware.PlayerOf(http), id, playerId);
            return Results.NoContent();
        });
        group.MapPost("/{id}/heartbeat", (HttpContext http, string id, LobbyService lobbies) =>
        {
            lobbies.Heartbeat(BearerAuthMiddleware.PlayerOf(http), id);
            return Results.NoContent();
        });
    }
}
