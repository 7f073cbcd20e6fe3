using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Blackout.Benchmarks.Cloud;

/// <summary>
/// The HTTP baseline: bare Kestrel on a loopback port it picks, one route answering a tiny JSON body.
/// Same loopback, client and logging level as the services host, none of its middleware or storage.
/// </summary>
public sealed class EchoServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private EchoServer(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    public static async Task<EchoServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder(["--urls=http://127.0.0.1:0"]);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();
        app.MapGet("/echo", () => Results.Text("""{"status":"ok"}""", "application/json"));
        await app.StartAsync();
        return new EchoServer(app, LoopbackCloud.BoundAddress(app));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
