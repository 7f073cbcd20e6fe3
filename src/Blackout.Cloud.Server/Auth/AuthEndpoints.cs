namespace Blackout.Cloud.Server.Auth;

internal static class AuthEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/auth/anonymous", async (SignInRequest? request, AuthService auth) =>
            Results.Ok(await auth.SignInAsync(request ?? new SignInRequest(null, null))));
        // Holding the session token is the proof; the answer is the same whether it was known or not.
        app.MapPost("/v1/auth/revoke", async (RevokeRequest? request, AuthService auth) =>
        {
            await auth.RevokeAsync(request?.SessionToken ?? "");
            return Results.NoContent();
        });
    }
}
