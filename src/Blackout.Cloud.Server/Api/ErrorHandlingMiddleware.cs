using System.Text.Json;
using Blackout.Cloud.Server.Storage;

namespace Blackout.Cloud.Server.Api;

/// <summary>Turns every refusal, and every malformed request, into <c>{code, message}</c> with its status; an outage of the storage is a 503; an unexpected fault is a 500 with no detail.</summary>
internal sealed class ErrorHandlingMiddleware(RequestDelegate next, ILogger<ErrorHandlingMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (ServiceException e)
        {
            await WriteAsync(context, e.Status, e.Code, e.Message, e.RetryAfter);
        }
        catch (BadHttpRequestException e)
        {
            // Minimal-API binding failures: unreadable JSON, wrong types, numbers out of range.
            var message = e.InnerException is JsonException je ? "Invalid JSON body: " + je.Message : e.Message;
            await WriteAsync(context, e.StatusCode == 413 ? 413 : 400, "bad_request", message);
        }
        catch (JsonException e)
        {
            await WriteAsync(context, 400, "bad_request", "Invalid JSON body: " + e.Message);
        }
        catch (Exception e) when (StorageFailure.IsUnavailable(e) && !context.Response.HasStarted)
        {
            // An outage, not a bug: clients and load balancers back off and try again.
            logger.LogWarning("Storage unavailable on {Path}: {Reason}", context.Request.Path, e.Message);
            await WriteAsync(context, 503, "storage_unavailable", "The service's storage cannot be reached; try again shortly.", StorageFailure.RetryAfter);
        }
        catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            logger.LogError(e, "Unhandled fault on {Path}", context.Request.Path);
            await WriteAsync(context, 500, "internal", "The service failed to handle the request.");
        }
    }

    internal static Task WriteAsync(HttpContext context, int status, string code, string message, TimeSpan? retryAfter = null)
    {
        if (context.Response.HasStarted)
            return Task.CompletedTask;
        context.Response.Clear();
        context.Response.StatusCode = status;
        if (retryAfter is { } wait)
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return context.Response.WriteAsJsonAsync(new ErrorBody(code, message));
    }
}
