extern alias cloudserver;

using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using cloudserver::Blackout.Cloud.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Blackout.Benchmarks.Cloud;

/// <summary>
/// The real services host in this process on loopback: HTTP on a port Kestrel picks, the relay on a UDP
/// port the OS picks, its own SQLite file. No rate limit and no expiry, so a long run measures reads and
/// forwarding, not refusals or a lobby swept away mid-run.
/// </summary>
public sealed class LoopbackCloud : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _directory;

    private LoopbackCloud(WebApplication app, string directory, Uri baseAddress)
    {
        _app = app;
        _directory = directory;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>The host's relay, for the benchmark to tune its LiteNetLib manager.</summary>
    public object RelayServer => _app.Services.GetRequiredService<cloudserver::Blackout.Cloud.Server.Relay.RelayServer>();

    public static async Task<LoopbackCloud> StartAsync()
    {
        var directory = Path.Combine(Path.GetTempPath(), "blackout-cloud-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var app = await CloudHost.StartAsync(new CloudHostOptions
        {
            Url = new Uri("http://127.0.0.1:0"),
            DatabasePath = Path.Combine(directory, "cloud.db"),
            RelayAddress = "127.0.0.1",
            RelayPort = 0,
            Args =
            [
                "--Cloud:RequestsPerSecond=0",
                "--Cloud:Relay:PublicHost=127.0.0.1",
                "--Cloud:Relay:IdleTimeoutSeconds=86400",
                "--Cloud:Lobbies:HeartbeatTimeoutSeconds=86400",
                "--Logging:LogLevel:Default=Warning",
            ],
        }, CancellationToken.None);
        return new LoopbackCloud(app, directory, BoundAddress(app));
    }

    /// <summary>Where Kestrel really listens once started on port 0.</summary>
    internal static Uri BoundAddress(WebApplication app) =>
        new(app.Urls.First(u => u.StartsWith("http://", StringComparison.Ordinal)));

    /// <summary>Signs a new anonymous player in; returns its id and access token.</summary>
    public async Task<(string PlayerId, string Token)> SignInAsync(HttpClient http, string profile)
    {
        var answer = await PostAsync(http, "/v1/auth/anonymous", new { profile }, token: null);
        return (answer.GetProperty("playerId").GetString()!, answer.GetProperty("accessToken").GetString()!);
    }

    public async Task<JsonElement> PostAsync(HttpClient http, string path, object? body, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(BaseAddress, path))
        {
            Content = JsonContent.Create(body ?? new { }),
        };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"POST {path} answered {(int)response.StatusCode}: {text}");
        using var document = JsonDocument.Parse(text);
        return document.RootElement.Clone();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
            // SQLite's pool may still hold the file for a moment; a leftover temp folder is harmless.
        }
    }
}
