using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Blackout.Benchmarks.Figures;

/// <summary>
/// A process of its own that serves HTTP on a loopback port: the stand-alone services host as users deploy it
/// (its Release build, its own runtime settings), or the route echo, which runs under the host's runtime settings
/// (its garbage collector above all) so that the two differ in what they do, not in how the runtime runs them.
/// </summary>
internal sealed class ServiceProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string? _directory;

    private ServiceProcess(Process process, Uri baseAddress, string? directory)
    {
        _process = process;
        BaseAddress = baseAddress;
        _directory = directory;
    }

    public Uri BaseAddress { get; }

    /// <summary>User and system CPU the process has used so far.</summary>
    public TimeSpan Cpu
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>The checkout this benchmark was built in: the first folder above it that holds Blackout.slnx.</summary>
    public static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Blackout.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("No Blackout.slnx above " + AppContext.BaseDirectory + ": run from inside the repository.");
    }

    /// <summary>The Release build of src/Blackout.Cloud.Server, built beside this one by bench/figures.</summary>
    public static string ServerDirectory
    {
        get
        {
            var directory = Path.Combine(RepositoryRoot(), "src", "Blackout.Cloud.Server", "bin", "Release", "net10.0");
            return File.Exists(Path.Combine(directory, "Blackout.Cloud.Server.dll"))
                ? directory
                : throw new InvalidOperationException($"Build it first: dotnet build -c Release src/Blackout.Cloud.Server (looked in {directory}).");
        }
    }

    /// <summary>The host alone on a fresh SQLite file, rate limit off and nothing expiring mid-run, plus <paramref name="settings"/>.</summary>
    public static async Task<ServiceProcess> StartHostAsync(params string[] settings)
    {
        var directory = Path.Combine(Path.GetTempPath(), "blackout-figure-host", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = ServerDirectory, UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in (string[])[Path.Combine(ServerDirectory, "Blackout.Cloud.Server.dll"), $"--urls=http://127.0.0.1:{port}",
                     "--Cloud:DatabasePath=" + Path.Combine(directory, "cloud.db"), "--Cloud:Relay:Port=0", "--Cloud:RequestsPerSecond=0",
                     "--Cloud:Lobbies:HeartbeatTimeoutSeconds=86400", "--Cloud:Lobbies:MaxLobbiesPerPlayer=0", "--Logging:LogLevel:Default=Warning", .. settings])
            start.ArgumentList.Add(a);
        return await StartAsync(start, port, directory);
    }

    /// <summary>The echo of the load's routes (<see cref="RouteEcho"/>) in a child of this executable, under the host's runtime settings.</summary>
    public static async Task<ServiceProcess> StartEchoAsync(string lobbyBody)
    {
        var port = FreePort();
        var bodyFile = Path.GetTempFileName();
        await File.WriteAllTextAsync(bodyFile, lobbyBody);
        var self = typeof(ServiceProcess).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in (string[])["exec", "--runtimeconfig", Path.Combine(ServerDirectory, "Blackout.Cloud.Server.runtimeconfig.json"),
                     "--depsfile", Path.ChangeExtension(self, ".deps.json"), self, "echo", port.ToString(CultureInfo.InvariantCulture), bodyFile])
            start.ArgumentList.Add(a);
        var echo = await StartAsync(start, port, null);
        File.Delete(bodyFile);
        return echo;
    }

    private static async Task<ServiceProcess> StartAsync(ProcessStartInfo start, int port, string? directory)
    {
        var process = Process.Start(start)!;
        // Drained so that a chatty child never blocks on a full pipe.
        _ = process.StandardOutput.ReadToEndAsync();
        var address = new Uri($"http://127.0.0.1:{port}/");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        for (var i = 0; i < 300 && !process.HasExited; i++)
        {
            try
            {
                // Any answer means it listens: the echo has no /healthz.
                using var answer = await http.GetAsync(new Uri(address, "/healthz"));
                return new ServiceProcess(process, address, directory);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            await Task.Delay(100);
        }
        process.Kill(entireProcessTree: true);
        throw new InvalidOperationException($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not start listening on {port}.");
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
        if (_directory is null) return;
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
