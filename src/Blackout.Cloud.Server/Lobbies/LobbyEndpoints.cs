/*
 * Maps the lobby HTTP routes onto LobbyService and holds no lobby rules itself. Each handler takes
 * the caller's id from the request through BearerAuthMiddleware, never from the body or path, and
 * passes it on so the service can decide what that player may do. Refusals surface as exceptions
 * thrown by the service, so a handler's result line runs only on success.
 */
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;
using Blackout.Cloud.Server.Auth;

namespace Blackout.Cloud.Server.Lobbies;

internal static class LobbyEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/v1/lobbies");
        // The body is nullable so that a missing one reaches the service, which refuses it by
        // name; only the query route accepts null, as an unfiltered search.
        group.MapPost("/", async (HttpContext http, CreateLobbyRequest? body, LobbyService lobbies) =>
            Results.Ok(await lobbies.CreateAsync(BearerAuthMiddleware.PlayerOf(http), body)));
        group.MapPost("/quickjoin", async (HttpContext http, JoinLobbyRequest? body, LobbyService lobbies) =>
            Results.Ok(await lobbies.QuickJoinAsync(BearerAuthMiddleware.PlayerOf(http), body)));
        group.MapPost("/query", async (HttpContext http, QueryLobbiesRequest? body, LobbyService lobbies) =>
            Results.Ok(await lobbies.QueryAsync(BearerAuthMiddleware.PlayerOf(http), body)));
        // The service returns finished UTF-8 JSON, possibly cached, so it goes out as raw bytes;
        // passing the app's own serializer options keeps its form equal to the Results.Ok routes.
        group.MapGet("/{id}", async (HttpContext http, string id, LobbyService lobbies, IOptions<JsonOptions> json) =>
            Results.Bytes(await lobbies.GetJsonAsync(BearerAuthMiddleware.PlayerOf(http), id, json.Value.SerializerOptions), "application/json; charset=utf-8"));
        group.MapPost("/{id}/join", async (HttpContext http, string id, JoinLobbyRequest? body, LobbyService lobbies) =>
            Results.Ok(await lobbies.JoinAsync(BearerAuthMiddleware.PlayerOf(http), id, body)));
        group.MapPatch("/{id}", async (HttpContext http, string id, UpdateLobbyRequest? body, LobbyService lobbies) =>
            Results.Ok(await lobbies.UpdateAsync(BearerAuthMiddleware.PlayerOf(http), id, body)));
        // A player leaves by naming itself as playerId.
        group.MapDelete("/{id}/players/{playerId}", async (HttpContext http, string id, string playerId, LobbyService lobbies) =>
        {
            await lobbies.RemovePlayerAsync(BearerAuthMiddleware.PlayerOf(http), id, playerId);
            return Results.NoContent();
        });
        group.MapPost("/{id}/heartbeat", async (HttpContext http, string id, LobbyService lobbies) =>
        {
            await lobbies.HeartbeatAsync(BearerAuthMiddleware.PlayerOf(http), id);
            return Results.NoContent();
        });
    }
}
