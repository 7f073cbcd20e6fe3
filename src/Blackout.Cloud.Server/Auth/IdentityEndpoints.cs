/*
 * Maps two routes under /v1/identity: one issues a ticket for the player taken from the request's
 * bearer, the other returns the public key that verifies it.
 */
namespace Blackout.Cloud.Server.Auth;

internal static class IdentityEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/v1/identity");
        group.MapPost("/tickets", (HttpContext http, TicketRequest? body, IdentityTickets tickets) =>
            Results.Ok(tickets.Issue(BearerAuthMiddleware.PlayerOf(http), body?.Audience)));
        group.MapGet("/key", (IdentityTickets tickets) =>
            Results.Ok(new TicketKeyView(Convert.ToBase64String(tickets.PublicKey))));
    }
}
