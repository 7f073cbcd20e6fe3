/*
 * Accepts batches of analytics events over HTTP. The handler reads the body up to the configured
 * limit, deserializes it with the app's JSON options, hands it to AnalyticsService with the
 * caller's player, and answers 202 with the stored count.
 */
using System.Text.Json;
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Auth;
using Blackout.Cloud.Server.Settings;
using Microsoft.Extensions.Options;

namespace Blackout.Cloud.Server.Analytics;

internal static class AnalyticsEndpoints
{
    public static void Map(IEndpointRouteBuilder app) =>
        app.MapPost("/v1/analytics/events", async (HttpContext http, AnalyticsService analytics, IOptions<CloudSettings> settings,
            IOptions<Microsoft.AspNetCore.Http.Json.JsonOptions> json) =>
        {
            var body = await ReadLimitedAsync(http.Request, settings.Value.Analytics.MaxBatchBytes, http.RequestAborted);
            // An empty body is not parsed; it goes on to StoreAsync as a null request.
            var request = body.Length == 0 ? null : JsonSerializer.Deserialize<AnalyticsBatchRequest>(body, json.Value.SerializerOptions);
            var stored = await analytics.StoreAsync(BearerAuthMiddleware.PlayerOf(http), request);
            return Results.Accepted(value: new { accepted = stored });
        });

    // Read by hand rather than bound, so an oversized batch is refused before it is parsed.
    private static async Task<byte[]> ReadLimitedAsync(HttpRequest request, int limit, CancellationToken cancellationToken)
    {
        var tooLarge = new ServiceException(413, "batch_too_large", $"An analytics batch is at most {limit} bytes; send fewer events at a time.");
        // Refuses early when the declared length is over the limit. Without a declared length the
        // comparison with null is false, and the loop below does the counting.
        if (request.ContentLength > limit)
            throw tooLarge;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, cancellationToken)) > 0)
        {
            // Tested before the write, so the buffer holds at most the limit; a body of exactly
            // that size passes.
            if (buffer.Length + read > limit)
                throw tooLarge;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
