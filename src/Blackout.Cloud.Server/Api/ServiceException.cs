namespace Blackout.Cloud.Server.Api;

/// <summary>A refusal of the service: answered as <c>{code, message}</c> with <see cref="Status"/>.</summary>
public sealed class ServiceException(int status, string code, string message) : Exception(message)
{
    public int Status { get; } = status;

    public string Code { get; } = code;

    /// <summary>Sent as Retry-After (whole seconds, rounded up) with a 429.</summary>
    public TimeSpan? RetryAfter { get; init; }

    public static ServiceException BadRequest(string message) => new(400, "bad_request", message);

    public static ServiceException NotFound(string code, string message) => new(404, code, message);

    public static ServiceException Forbidden(string code, string message) => new(403, code, message);

    public static ServiceException Conflict(string code, string message) => new(409, code, message);
}
