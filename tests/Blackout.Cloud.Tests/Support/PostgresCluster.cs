using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Blackout.Cloud.Tests.Support;

/// <summary>
/// A throw-away PostgreSQL server of one test class, which its tests may stop and start under the hosts: a cluster
/// of its own in a temporary folder, on a free port, from the binaries in BLACKOUT_TEST_PGBIN (or the distribution's
/// newest). Under root it runs as the "postgres" user, as the server refuses root.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "blackout-pg-" + Guid.NewGuid().ToString("N"));
    private readonly int _port = FreePort();

    public PostgresCluster()
    {
        if (Binaries is null)
            return;
        Directory.CreateDirectory(_directory);
        if (IsRoot)
            Run("chown", "postgres", _directory);
        AsServerUser(Path.Combine(Binaries, "initdb"), "-D", DataDirectory, "-U", "blackout", "--auth=trust");
        Start();
    }

    /// <summary>The folder of initdb and pg_ctl; null where none is installed, and the tests that need one skip.</summary>
    public static string? Binaries { get; } = FindBinaries();

    /// <summary>Its maintenance database, unpooled: a pooled connection would not outlive a restart.</summary>
    public string Server => $"Host=127.0.0.1;Port={_port};Username=blackout;Database=postgres;Timeout=5;Pooling=false";

    private string DataDirectory => Path.Combine(_directory, "data");

    private static bool IsRoot => Environment.UserName == "root";

    public void Start() => AsServerUser(Path.Combine(Binaries!, "pg_ctl"), "-D", DataDirectory, "-l", Path.Combine(_directory, "server.log"), "-w",
        "-o", $"-p {_port} -k {_directory} -c listen_addresses=127.0.0.1 -c fsync=off", "start");

    /// <summary>Shuts the server down as an operator would: its sessions are ended, and it takes no connections until started.</summary>
    public void Stop() => AsServerUser(Path.Combine(Binaries!, "pg_ctl"), "-D", DataDirectory, "-w", "-m", "fast", "stop");

    /// <summary>A new empty database on the server; its connection string.</summary>
    public string CreateDatabase()
    {
        var name = "blackout_test_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(Server))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            command.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(Server) { Database = name, Pooling = true }.ConnectionString;
    }

    public void Dispose()
    {
        if (Binaries is null || !Directory.Exists(_directory))
            return;
        try
        {
            AsServerUser(Path.Combine(Binaries, "pg_ctl"), "-D", DataDirectory, "-m", "immediate", "stop");
        }
        catch (InvalidOperationException)
        {
            // Already stopped.
        }
        Directory.Delete(_directory, recursive: true);
    }

    private static string? FindBinaries()
    {
        if (Environment.GetEnvironmentVariable("BLACKOUT_TEST_PGBIN") is { Length: > 0 } given)
            return given;
        const string Installed = "/usr/lib/postgresql";
        return Directory.Exists(Installed)
            ? Directory.GetDirectories(Installed).Select(d => Path.Combine(d, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb")))
                .OrderBy(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0).LastOrDefault()
            : null;
    }

    private static void AsServerUser(string program, params string[] args)
    {
        if (IsRoot)
            Run("runuser", ["-u", "postgres", "--", program, .. args]);
        else
            Run(program, args);
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Little output, so reading one stream to its end cannot stall the other.
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} failed ({process.ExitCode}): {output}");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
