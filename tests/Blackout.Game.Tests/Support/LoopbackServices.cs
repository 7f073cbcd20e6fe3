extern alias cloudserver;
using cloudserver::Blackout.Cloud.Server;
using Microsoft.AspNetCore.Builder;

namespace Blackout.Game.Tests.Support;

/// <summary>
/// The real services host on a free loopback port, with its database in a temporary folder of its own.
/// As a class fixture (<c>IClassFixture&lt;LoopbackServices&gt;</c>) one host serves every test of the class.
/// </summary>
public sealed class LoopbackServices : IDisposable
{
    private WebApplication? _host;

    public LoopbackServices() : this("class") { }

    // Not public: a class fixture may have one public constructor only.
    internal LoopbackServices(string name)
    {
        Directory = Path.Combine(Path.GetTempPath(), $"blackout-{name}-{Guid.NewGuid():N}");
        // Port 0: the server takes a free port itself, so hosts of classes running side by side never race for one.
        Url = new Uri("http://127.0.0.1:0/");
        Start();
    }

    /// <summary>The host's address.</summary>
    public Uri Url { get; private set; }

    /// <summary>A folder for the test's own files; deleted with the host.</summary>
    public string Directory { get; }

    /// <summary>Starts the host again after <see cref="Stop"/>, on the same address and database.</summary>
    public void Start()
    {
        if (_host is not null) return;
        _host = OffContext(() => CloudHost.StartAsync(new CloudHostOptions
        {
            Url = Url,
            DatabasePath = Path.Combine(Directory, "cloud.db"),
            RelayPort = 0,
            // Like the request limit, the lobby quota is off: some tests fill the list from one owner.
            Args = ["--Cloud:RequestsPerSecond=0", "--Cloud:Lobbies:MaxLobbiesPerPlayer=0", "--Logging:LogLevel:Default=Warning"],
        }, CancellationToken.None));
        Url = new Uri(_host.Urls.First() + "/");
    }

    /// <summary>Stops the host as if it had gone away: nothing answers at <see cref="Url"/> until <see cref="Start"/>.</summary>
    public void Stop()
    {
        if (_host is not { } host) return;
        _host = null;
        // Requests still out get a short grace, then their connections are cut.
        OffContext(async () =>
        {
            using (var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2))) await host.StopAsync(grace.Token);
            await host.DisposeAsync();
            return 0;
        });
    }

    public void Dispose()
    {
        Stop();
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }

    // On the pool, so that the host's awaits never wait for the test's own context; no clock of its own:
    // a busy machine may take its time, and a start that never ends is named by the run's hang timeout.
    private static T OffContext<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();
}
