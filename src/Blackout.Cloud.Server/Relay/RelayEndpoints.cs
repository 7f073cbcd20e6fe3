using System.Net;
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Auth;

namespace Blackout.Cloud.Server.Relay;

internal static class RelayEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/v1/relay");
        group.MapPost("/allocations", (HttpContext http, CreateAllocationRequest? body, IAllocations relay) =>
        {
            var request = Require.Present(body, "body");
            if (request.Region is { Length: > 64 })
                throw ServiceException.BadRequest("'region' is too long.");
            return Results.Ok(relay.CreateAllocation(BearerAuthMiddleware.PlayerOf(http), Require.Present(request.MaxConnections, "maxConnections")));
        });
        group.MapPost("/allocations/{id}/joincode", (HttpContext http, string id, IAllocations relay) =>
            Results.Ok(new JoinCodeView(relay.GetJoinCode(BearerAuthMiddleware.PlayerOf(http), id))));
        group.MapPost("/join", (HttpContext http, JoinRequest? body, IAllocations relay, JoinGuessLimit guesses) =>
            Results.Ok(guesses.Join(relay, BearerAuthMiddleware.PlayerOf(http), (http.Connection.RemoteIpAddress ?? IPAddress.None).ToString(),
                Require.Present(body, "body").JoinCode)));
    }
}
