using Blackout.Cloud.Server.Api;

namespace Blackout.Cloud.Server.Auth;

/// <summary>
/// Every route under /v1/ but sign-in needs <c>Authorization: Bearer ACCESS_TOKEN</c>. This middleware only reads
/// the token, so that the rate limiter after it can charge the verified player (or, for a bad token, the address);
/// <see cref="RejectUnlessSignedIn"/> after the limiter answers the 401s.
/// </summary>
internal sealed class BearerAuthMiddleware(RequestDelegate next, AuthService auth)
{
    private const string CheckKey = "blackout.tokenCheck";

    public Task InvokeAsync(HttpContext context)
    {
        if (!NeedsToken(context.Request.Path))
            return next(context);
        var header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
        {
            context.Items[CheckKey] = null;
            return next(context);
        }
        var checking = auth.CheckAsync(header["Bearer ".Length..].Trim());
        if (!checking.IsCompletedSuccessfully)
            return Checked(context, checking);
        context.Items[CheckKey] = checking.Result;
        return next(context);
    }

    private async Task Checked(HttpContext context, ValueTask<TokenCheck> checking)
    {
        context.Items[CheckKey] = await checking;
        await next(context);
    }

    /// <summary>The verified player of a request, or null when it carried no usable access token.</summary>
    public static string? VerifiedPlayer(HttpContext context) =>
        context.Items[CheckKey] is TokenCheck { Status: TokenStatus.Valid } check ? check.PlayerId : null;

    public static Task RejectUnlessSignedIn(HttpContext context, RequestDelegate next)
    {
        if (!NeedsToken(context.Request.Path))
            return next(context);
        return context.Items[CheckKey] switch
        {
            TokenCheck { Status: TokenStatus.Valid } => next(context),
            TokenCheck { Status: TokenStatus.Expired } =>
                ErrorHandlingMiddleware.WriteAsync(context, 401, "token_expired", "The access token has expired; sign in again with the session token."),
            TokenCheck { Status: TokenStatus.SessionToken } =>
                ErrorHandlingMiddleware.WriteAsync(context, 401, "unauthorized", "A session token only signs in; send the access token it gave."),
            TokenCheck => ErrorHandlingMiddleware.WriteAsync(context, 401, "unauthorized", "The access token is not valid."),
            _ => ErrorHandlingMiddleware.WriteAsync(context, 401, "unauthorized", "A bearer access token is required."),
        };
    }

    /// <summary>The signed-in player of a request that passed this middleware.</summary>
    public static string PlayerOf(HttpContext context) =>
        VerifiedPlayer(context) ?? throw new ServiceException(401, "unauthorized", "Not signed in.");

    private static bool NeedsToken(PathString path) =>
        path.StartsWithSegments("/v1") && !path.StartsWithSegments("/v1/auth");
}
