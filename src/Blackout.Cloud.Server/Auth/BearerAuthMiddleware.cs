using Blackout.Cloud.Server.Api;

namespace Blackout.Cloud.Server.Auth;

/// <summary>Every route under /v1/ but sign-in needs <c>Authorization: Bearer TOKEN</c> of a known session; the player id goes into the request's items.</summary>
internal sealed class BearerAuthMiddleware(RequestDelegate next, AuthService auth)
{
    private const string PlayerKey = "blackout.playerId";

    public Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path;
        if (!path.StartsWithSegments("/v1") || path.StartsWithSegments("/v1/auth/anonymous"))
            return next(context);

        var header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            return ErrorHandlingMiddleware.WriteAsync(context, 401, "unauthorized", "A bearer session token is required.");
        var player = auth.FindPlayer(header["Bearer ".Length..].Trim());
        if (player is null)
            return ErrorHandlingMiddleware.WriteAsync(context, 401, "unauthorized", "The session token is not valid.");
        context.Items[PlayerKey] = player;
        return next(context);
    }

    /// <summary>The signed-in player of a request that passed this middleware.</summary>
    public static string PlayerOf(HttpContext context) =>
        context.Items[PlayerKey] as string ?? throw new ServiceException(401, "unauthorized", "Not signed in.");
}
