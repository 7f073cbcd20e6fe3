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
    /// <summary>Longest a start or a stop may take before the test fails instead of hanging the run.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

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
        _host = Within("start", () => CloudHost.StartAsync(new CloudHostOptions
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
        Within("stop", async () =>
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

    private static T Within<T>(string what, Func<Task<T>> work)
    {
        var task = Task.Run(work);
        if (!task.Wait(Bound)) throw new TimeoutException($"The services host did not {what} within {Bound.TotalSeconds} s.");
        return task.GetAwaiter().GetResult();
    }
}
