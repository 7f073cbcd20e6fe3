namespace Blackout.Cloud.Server.Auth;

internal static class AuthEndpoints
{
    public static void Map(IEndpointRouteBuilder app) =>
        app.MapPost("/v1/auth/anonymous", (SignInRequest? request, AuthService auth) =>
            Results.Ok(auth.SignIn(request ?? new SignInRequest(null, null))));
}
