/*
 * Maps the routes under /v1/economy onto EconomyService. The handlers bind the request, await the
 * service and wrap its result in a 200 answer, leaving checks and storage to the service. Apart
 * from the config route, they take the player id from BearerAuthMiddleware.PlayerOf and not from
 * the route, query or body, so a caller cannot name another player there.
 */
using Blackout.Cloud.Server.Auth;

namespace Blackout.Cloud.Server.Economy;

internal static class EconomyEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/v1/economy");
        // Config is a ready-made property, the same for all players, so no player id or await is
        // needed.
        group.MapGet("/config", (EconomyService economy) => Results.Ok(economy.Config));
        group.MapGet("/inventory", async (HttpContext http, string? after, int? limit, EconomyService economy) =>
            Results.Ok(await economy.InventoryAsync(BearerAuthMiddleware.PlayerOf(http), after, limit)));
        group.MapPost("/inventory", async (HttpContext http, AddInventoryItemRequest? body, EconomyService economy) =>
            Results.Ok(await economy.AddItemAsync(BearerAuthMiddleware.PlayerOf(http), body)));
        group.MapGet("/balances", async (HttpContext http, EconomyService economy) =>
            Results.Ok(await economy.BalancesAsync(BearerAuthMiddleware.PlayerOf(http))));
        group.MapPost("/balances/{currencyId}/increment", async (HttpContext http, string currencyId, IncrementBalanceRequest? body, EconomyService economy) =>
            Results.Ok(await economy.IncrementAsync(BearerAuthMiddleware.PlayerOf(http), currencyId, body)));
        group.MapPost("/purchases/virtual", async (HttpContext http, PurchaseRequest? body, EconomyService economy) =>
            Results.Ok(await economy.PurchaseAsync(BearerAuthMiddleware.PlayerOf(http), body)));
    }
}
