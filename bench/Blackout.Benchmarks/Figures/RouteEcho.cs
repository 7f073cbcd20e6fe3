using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Blackout.Benchmarks.Figures;

/// <summary>
/// The services' baseline: bare Kestrel answering the routes the load uses with fixed bodies (a lobby
/// read gets the same body the real host gave), checking and storing nothing.
/// </summary>
internal sealed class RouteEcho : IAsyncDisposable
{
    private readonly WebApplication _app;

    private RouteEcho(WebApplication app) => _app = app;

    public Uri BaseAddress => Cloud.LoopbackCloud.BoundAddress(_app);

    public static async Task<RouteEcho> StartAsync(string lobbyBody)
    {
        var builder = WebApplication.CreateSlimBuilder(["--urls=http://127.0.0.1:0"]);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();
        const string signIn = """{"playerId":"p","accessToken":"t","expiresIn":3600}""";
        app.MapPost("/v1/auth/anonymous", () => Results.Text(signIn, "application/json"));
        app.MapPost("/v1/lobbies", () => Results.Text(lobbyBody, "application/json"));
        app.MapPost("/v1/lobbies/{id}/join", (string id) => Results.Text(lobbyBody, "application/json"));
        app.MapPost("/v1/lobbies/{id}/heartbeat", (string id) => Results.NoContent());
        app.MapGet("/v1/lobbies/{id}", (string id) => Results.Text(lobbyBody, "application/json"));
        await app.StartAsync();
        return new RouteEcho(app);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
