using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Blackout.Benchmarks.Figures;

/// <summary>
/// The services' baseline: bare Kestrel answering the routes the load uses with fixed bodies (a lobby
/// read gets the same body the real host gave), checking and storing nothing. It runs as a process of its
/// own (<c>echo PORT BODYFILE</c>, started by <see cref="ServiceProcess.StartEchoAsync"/>) until it is killed.
/// </summary>
internal static class RouteEcho
{
    public static async Task RunAsync(int port, string lobbyBodyFile)
    {
        var lobbyBody = await File.ReadAllTextAsync(lobbyBodyFile);
        var builder = WebApplication.CreateSlimBuilder([$"--urls=http://127.0.0.1:{port}"]);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        await using var app = builder.Build();
        const string signIn = """{"playerId":"p","accessToken":"t","expiresIn":3600}""";
        app.MapPost("/v1/auth/anonymous", () => Results.Text(signIn, "application/json"));
        app.MapPost("/v1/lobbies", () => Results.Text(lobbyBody, "application/json"));
        app.MapPost("/v1/lobbies/{id}/join", (string id) => Results.Text(lobbyBody, "application/json"));
        app.MapPost("/v1/lobbies/{id}/heartbeat", (string id) => Results.NoContent());
        app.MapGet("/v1/lobbies/{id}", (string id) => Results.Text(lobbyBody, "application/json"));
        await app.RunAsync();
    }
}
