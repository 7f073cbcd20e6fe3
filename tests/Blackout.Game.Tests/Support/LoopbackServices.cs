extern alias cloudserver;
using System.Net;
using System.Net.Sockets;
using cloudserver::Blackout.Cloud.Server;
using Microsoft.AspNetCore.Builder;

namespace Blackout.Game.Tests.Support;

/// <summary>The real services host on a free loopback port, with its database in a temporary folder of its own.</summary>
public sealed class LoopbackServices : IDisposable
{
    private WebApplication? _host;

    public LoopbackServices(string name)
    {
        Directory = Path.Combine(Path.GetTempPath(), $"blackout-{name}-{Guid.NewGuid():N}");
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            Url = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        }
        Start();
    }

    /// <summary>The host's address.</summary>
    public Uri Url { get; }

    /// <summary>A folder for the test's own files; deleted with the host.</summary>
    public string Directory { get; }

    /// <summary>Starts the host again after <see cref="Stop"/>, on the same address and database.</summary>
    public void Start()
    {
        if (_host is not null) return;
        _host = Task.Run(() => CloudHost.StartAsync(new CloudHostOptions
        {
            Url = Url,
            DatabasePath = Path.Combine(Directory, "cloud.db"),
            RelayPort = 0,
            // Like the request limit, the lobby quota is off: some tests fill the list from one owner.
            Args = ["--Cloud:RequestsPerSecond=0", "--Cloud:Lobbies:MaxLobbiesPerPlayer=0", "--Logging:LogLevel:Default=Warning"],
        }, CancellationToken.None)).GetAwaiter().GetResult();
    }

    /// <summary>Stops the host as if it had gone away: nothing answers at <see cref="Url"/> until <see cref="Start"/>.</summary>
    public void Stop()
    {
        if (_host is not { } host) return;
        _host = null;
        Task.Run(async () =>
        {
            await host.StopAsync();
            await host.DisposeAsync();
        }).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Stop();
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }
}
