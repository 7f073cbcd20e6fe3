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

    private readonly WebApplication _host;

    public LoopbackServices() : this("class") { }

    // Not public: a class fixture may have one public constructor only.
    internal LoopbackServices(string name)
    {
        Directory = Path.Combine(Path.GetTempPath(), $"blackout-{name}-{Guid.NewGuid():N}");
        // Port 0: the server takes a free port itself, so hosts of classes running side by side never race for one.
        _host = Within("start", () => CloudHost.StartAsync(new CloudHostOptions
        {
            Url = new Uri("http://127.0.0.1:0/"),
            DatabasePath = Path.Combine(Directory, "cloud.db"),
            RelayPort = 0,
            Args = ["--Cloud:RequestsPerSecond=0", "--Logging:LogLevel:Default=Warning"],
        }, CancellationToken.None));
        Url = new Uri(_host.Urls.First() + "/");
    }

    /// <summary>The host's address.</summary>
    public Uri Url { get; }

    /// <summary>A folder for the test's own files; deleted with the host.</summary>
    public string Directory { get; }

    public void Dispose()
    {
        // Requests still out when the test ends get a short grace, then their connections are cut.
        Within("stop", async () =>
        {
            using (var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2))) await _host.StopAsync(grace.Token);
            await _host.DisposeAsync();
            return 0;
        });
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
