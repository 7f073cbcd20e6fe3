/*
 * Boots the application's Program inside the test process and hands out clients for it. The
 * constructor only prepares a directory and settings; the host is built on first use of Server,
 * Services or CreateClient, and ConfigureWebHost then applies the settings, fake clock and error
 * log. Tests reach the host through the game's own client, raw HTTP or its services. Disposal
 * stops the host before removing what it used.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Blackout.Cloud.Authentication;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Blackout.Cloud.Tests.Support;

/// <summary>The real host in process: its own temporary database (see <see cref="TestStorage"/>), fake time, a relay on a free UDP port, no rate limit.</summary>
public sealed class CloudFactory : WebApplicationFactory<Program>
{
    /// <summary>
    /// A fresh GUID keeps factories that run side by side apart. NewClient puts each client's
    /// .jsonl file here too.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "blackout-cloud-tests", Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, string?> _settings;
    /// <summary>
    /// Database to drop on disposal, or null when there is none to drop.
    /// </summary>
    private readonly string? _postgres;

    public CloudFactory(Dictionary<string, string?>? settings = null)
    {
        Directory.CreateDirectory(_directory);
        _settings = TestStorage.Settings(_directory, settings, out _postgres);
        _settings["Cloud:RequestsPerSecond"] = "0";
        _settings["Cloud:Relay:Port"] = "0";
        _settings["Cloud:Relay:Address"] = "127.0.0.1";
        _settings["Cloud:Relay:PublicHost"] = "127.0.0.1";
        // Applied last, so a caller's value beats the defaults above: passing "5" for
        // Cloud:RequestsPerSecond replaces the "0".
        foreach (var (key, value) in settings ?? [])
            _settings[key] = value;
    }

    /// <summary>
    /// Stands still until a test advances it, and belongs to this factory alone.
    /// </summary>
    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero));

    public string Directory_ => _directory;

    /// <summary>Errors the host has logged.</summary>
    public ErrorLog Log { get; } = new();

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.ConfigureAppConfiguration(c => c.AddInMemoryCollection(_settings));
        // Test services are registered after the application's own, and the last registration
        // wins, so the host resolves this clock.
        builder.ConfigureTestServices(s => s.AddSingleton<TimeProvider>(Time));
        builder.ConfigureLogging(l => l.AddProvider(Log));
    }

    /// <summary>A game-side client of this host, with its own session store unless one is shared.</summary>
    public CloudServices NewClient(ISessionTokenStore? store = null, HttpMessageHandler? handler = null, TimeProvider? time = null) =>
        new(Server.BaseAddress, store ?? new MemorySessionTokenStore(), Path.Combine(_directory, Guid.NewGuid().ToString("N") + ".jsonl"), handler ?? Server.CreateHandler(), time);

    /// <summary>A signed-in client.</summary>
    public async Task<CloudServices> SignedInAsync(string profile = "Player")
    {
        var client = NewClient();
        await client.InitializeAsync(new Core.InitializationOptions().SetProfile(profile));
        await client.Authentication.SignInAnonymouslyAsync();
        return client;
    }

    /// <summary>A raw HTTP client of a new player, its access token as bearer.</summary>
    public async Task<HttpClient> SignedInHttpAsync(string profile = "Player")
    {
        var http = CreateClient();
        using var response = await http.PostAsJsonAsync("/v1/auth/anonymous", new { profile });
        var answer = await response.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>();
        // Set only after sign-in, so the sign-in request itself carries no bearer.
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", answer.GetProperty("accessToken").GetString());
        return http;
    }

    public T Service<T>() where T : notnull => Services.GetRequiredService<T>();

    protected override void Dispose(bool disposing)
    {
        try
        {
            base.Dispose(disposing);
        }
        finally
        {
            // Runs after the host has stopped, and in a finally so that a failing shutdown does
            // not leave the database behind.
            if (_postgres is not null)
                TestStorage.DropDatabase(_postgres);
        }
        // A repeated disposal finds the directory gone; that exception derives from IOException,
        // so it is swallowed like a file still in use.
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
