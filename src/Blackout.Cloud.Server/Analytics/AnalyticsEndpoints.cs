using Blackout.Cloud.Server.Auth;

namespace Blackout.Cloud.Server.Analytics;

internal static class AnalyticsEndpoints
{
    public static void Map(IEndpointRouteBuilder app) =>
        app.MapPost("/v1/analytics/events", (HttpContext http, AnalyticsBatchRequest? body, AnalyticsService analytics) =>
        {
            var stored = analytics.Store(BearerAuthMiddleware.PlayerOf(http), body);
            return Results.Accepted(value: new { accepted = stored });
        });
}
