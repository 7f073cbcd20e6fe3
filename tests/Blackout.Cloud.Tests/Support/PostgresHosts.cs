using Blackout.Cloud.Authentication;
using Blackout.Cloud.Core;
using Blackout.Cloud.Server;
using Microsoft.AspNetCore.Builder;

namespace Blackout.Cloud.Tests.Support;

/// <summary>
/// Real service hosts on loopback ports, all on one fresh PostgreSQL database (none when no server is set, so a
/// <see cref="PostgresFactAttribute"/> test skips). Disposing stops every host started and drops the database.
/// </summary>
public sealed class PostgresHosts : IAsyncDisposable
{
    private readonly List<WebApplication> _apps = [];
    private readonly string _clients = Path.Combine(Path.GetTempPath(), "blackout-hosts-" + Guid.NewGuid().ToString("N"));

    /// <summary>The connection string of the hosts' database.</summary>
    public string? Database { get; } = TestStorage.PostgresServer is null ? null : TestStorage.CreateDatabase();

    /// <summary>Starts a host on the database with these extra command-line settings.</summary>
    public async Task<WebApplication> StartAsync(params string[] args)
    {
        var app = await CloudHost.StartAsync(new CloudHostOptions
        {
            Url = new Uri("http://127.0.0.1:0"),
            RelayPort = 0,
            RelayAddress = "127.0.0.1",
            Args = [.. args, "--Cloud:Storage:Provider=Postgres", "--Cloud:Storage:ConnectionString=" + Database],
        }, CancellationToken.None);
        // Hosts may start together.
        lock (_apps)
            _apps.Add(app);
        return app;
    }

    /// <summary>A game's services client signed in anonymously on <paramref name="app"/>, its analytics file kept until disposal.</summary>
    public async Task<CloudServices> SignedInAsync(WebApplication app, string profile, ISessionTokenStore? store = null)
    {
        var client = new CloudServices(new Uri(app.Urls.First()), store ?? new MemorySessionTokenStore(), Path.Combine(_clients, Guid.NewGuid().ToString("N") + ".jsonl"));
        await client.InitializeAsync(new InitializationOptions().SetProfile(profile));
        await client.Authentication.SignInAnonymouslyAsync();
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var app in _apps)
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
        if (Database is not null)
            TestStorage.DropDatabase(Database);
        if (Directory.Exists(_clients))
            Directory.Delete(_clients, recursive: true);
    }
}
