using Blackout.Cloud.Server.Auth;

namespace Blackout.Cloud.Server.Economy;

internal static class EconomyEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/v1/economy");
        group.MapGet("/config", (EconomyService economy) => Results.Ok(economy.Config));
        group.MapGet("/inventory", (HttpContext http, string? after, int? limit, EconomyService economy) =>
            Results.Ok(economy.Inventory(BearerAuthMiddleware.PlayerOf(http), after, limit)));
        group.MapPost("/inventory", (HttpContext http, AddInventoryItemRequest? body, EconomyService economy) =>
            Results.Ok(economy.AddItem(BearerAuthMiddleware.PlayerOf(http), body)));
        group.MapGet("/balances", (HttpContext http, EconomyService economy) =>
            Results.Ok(economy.Balances(BearerAuthMiddleware.PlayerOf(http))));
        group.MapPost("/balances/{currencyId}/increment", (HttpContext http, string currencyId, IncrementBalanceRequest? body, EconomyService economy) =>
            Results.Ok(economy.Increment(BearerAuthMiddleware.PlayerOf(http), currencyId, body)));
        group.MapPost("/purchases/virtual", (HttpContext http, PurchaseRequest? body, EconomyService economy) =>
            Results.Ok(economy.Purchase(BearerAuthMiddleware.PlayerOf(http), body)));
    }
}
