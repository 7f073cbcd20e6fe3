/*
 * Maps the relay's HTTP routes onto whichever IAllocations is registered, with the caller's id
 * taken from BearerAuthMiddleware and never from the body.
 */
using System.Net;
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Auth;

namespace Blackout.Cloud.Server.Relay;

internal static class RelayEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/v1/relay");
        group.MapPost("/allocations", async (HttpContext http, CreateAllocationRequest? body, IAllocations relay) =>
        {
            var request = Require.Present(body, "body");
            // An absent region passes, since null does not match the pattern; 64 characters pass,
            // 65 are refused.
            if (request.Region is { Length: > 64 })
                throw ServiceException.BadRequest("'region' is too long.");
            return Results.Ok(await relay.CreateAllocationAsync(BearerAuthMiddleware.PlayerOf(http), Require.Present(request.MaxConnections, "maxConnections")));
        });
        // The id stays a string, so one that is no GUID gets the same not-found answer as an
        // unknown allocation.
        group.MapPost("/allocations/{id}/joincode", async (HttpContext http, string id, IAllocations relay) =>
            Results.Ok(new JoinCodeView(await relay.GetJoinCodeAsync(BearerAuthMiddleware.PlayerOf(http), id))));
        // Joins go through JoinGuessLimit, not straight to the relay, so that misses are counted;
        // callers without a remote address share the one key made from IPAddress.None.
        group.MapPost("/join", async (HttpContext http, JoinRequest? body, IAllocations relay, JoinGuessLimit guesses) =>
            Results.Ok(await guesses.JoinAsync(relay, BearerAuthMiddleware.PlayerOf(http), (http.Connection.RemoteIpAddress ?? IPAddress.None).ToString(),
                Require.Present(body, "body").JoinCode)));
    }
}
