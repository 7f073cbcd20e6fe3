/*
 * Checks how the host reacts to storage it cannot use, both at start and while running. The two
 * theories build one broken setting per case and pass it as a command-line argument to
 * AssertStopsNamingAsync, which starts a separate server process and judges its exit code and
 * output. The health test instead runs the host through CloudFactory and takes write access away
 * under it. SQLite cases work in a temporary folder owned by the test instance, so read-only locks
 * must be undone before Dispose deletes it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Blackout.Cloud.Server.Storage;
using Blackout.Cloud.Tests.Support;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Blackout.Cloud.Tests.Outage;

// The host run as operators run it, with storage settings it cannot work with: it stops at once, non-zero, with one
// line that names the setting and what is wrong, and never comes up looking healthy.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StorageSettingsTests : IDisposable
{
    /// <summary>
    /// Serves twice: as the longest wait for the process to exit, and as the bound on the whole run
    /// including its start.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);

    private readonly string _directory = Directory.CreateTempSubdirectory("blackout-settings-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Theory]
    [InlineData("parent is a file", "is a file, not a folder")]
    [InlineData("path is a folder", "is a folder, not a file")]
    [InlineData("read-only folder", "cannot be created")]
    [InlineData("read-only folder holding the file", "cannot be written")]
    [InlineData("read-only file", "cannot be written")]
    public async Task AnUnusableSqlitePathStopsTheHostNamingTheSetting(string fault, string told)
    {
        var folder = Path.Combine(_directory, "data");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "cloud.db");
        // Collected here rather than in a using, because only some cases lock anything and the
        // finally must release whatever was locked, even when the assertion fails.
        var locks = new List<ReadOnly>();
        try
        {
            switch (fault)
            {
                case "parent is a file":
                    File.WriteAllText(Path.Combine(folder, "file"), "");
                    // An ancestor two levels above the database is a plain file, so the folder
                    // "more" can't be created beneath it.
                    path = Path.Combine(folder, "file", "more", "cloud.db");
                    break;
                case "path is a folder":
                    path = folder;
                    break;
                case "read-only folder":
                    locks.Add(new ReadOnly(folder));
                    break;
                case "read-only folder holding the file":
                    // Migrating writes to the folder, so it has to come before the lock. The
                    // database then exists and is complete, leaving the missing write access as
                    // the only fault.
                    Migrated(path);
                    locks.Add(new ReadOnly(folder));
                    break;
                case "read-only file":
                    Migrated(path);
                    locks.Add(new ReadOnly(path));
                    break;
            }
            await AssertStopsNamingAsync("Cloud:DatabasePath", told, "--Cloud:DatabasePath=" + path);
        }
        finally
        {
            foreach (var unlock in locks)
                unlock.Dispose();
        }
    }

    [PostgresTheory]
    [InlineData("no server", "no PostgreSQL server answers")]
    [InlineData("a port that never answers", "gave no answer within")]
    [InlineData("no such database", "has no database")]
    [InlineData("no such user", "does not let user")]
    [InlineData("malformed", "malformed")]
    public async Task AnUnusablePostgresConnectionStringStopsTheHostNamingTheSetting(string fault, string told)
    {
        // Each case but the malformed one copies this working connection string and changes a
        // single part, so the message can only stem from that part.
        var server = new NpgsqlConnectionStringBuilder(TestStorage.PostgresServer);
        using var silent = new TcpListener(IPAddress.Loopback, 0); // takes connections into its backlog, never answers
        silent.Start();
        // The malformed string is written by hand because the builder's Port is an integer and
        // could not hold "five".
        var connectionString = fault switch
        {
            "no server" => new NpgsqlConnectionStringBuilder(server.ConnectionString) { Port = ClosedPort() }.ConnectionString,
            "a port that never answers" => new NpgsqlConnectionStringBuilder(server.ConnectionString) { Port = ((IPEndPoint)silent.LocalEndpoint).Port }.ConnectionString,
            "no such database" => new NpgsqlConnectionStringBuilder(server.ConnectionString) { Database = "no_such_database" }.ConnectionString,
            "no such user" => new NpgsqlConnectionStringBuilder(server.ConnectionString) { Username = "no_such_user" }.ConnectionString,
            _ => "Host=127.0.0.1;Port=five",
        };
        await AssertStopsNamingAsync("Cloud:Storage:ConnectionString", told,
            "--Cloud:Storage:Provider=Postgres", "--Cloud:Storage:ConnectionString=" + connectionString);
    }

    // Started writable, then the file and its folder are made read-only under it: health says so, and writes answer as an outage.
    [Fact]
    public async Task HealthAnswers503WhileTheStorageCannotBeWritten()
    {
        var path = Path.Combine(_directory, "cloud.db");
        using var factory = new CloudFactory(new() { ["Cloud:Storage:Provider"] = "Sqlite", ["Cloud:Storage:ConnectionString"] = null, ["Cloud:DatabasePath"] = path });
        using var http = factory.CreateClient();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/healthz")).StatusCode);

        // The file and its folder are both locked, since SQLite also creates its journal beside
        // the database.
        using (new ReadOnly(path))
        using (new ReadOnly(_directory))
        {
            SqliteConnection.ClearAllPools(); // the next connection is opened as the file now is
            // Both requests start while the array is built, so they may overlap; each is awaited
            // inside the locks.
            foreach (var write in new[] { http.GetAsync("/healthz"), http.PostAsJsonAsync("/v1/auth/anonymous", new { profile = "Anna" }) })
            {
                using var response = await write;
                Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
                Assert.Equal("storage_unavailable", (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("code").GetString());
            }
        }
        // Drops connections opened while the file was read-only, so the last health check opens a
        // fresh one.
        SqliteConnection.ClearAllPools();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/healthz")).StatusCode);
        Assert.Empty(factory.Log.Errors);
    }

    private static async Task AssertStopsNamingAsync(string setting, string told, params string[] args)
    {
        var took = Stopwatch.StartNew();
        // Port 0 lets the system pick free ports, so runs side by side don't collide.
        using var host = ServerProcess.Start(["--urls=http://127.0.0.1:0", "--Cloud:Relay:Port=0", .. args]);
        var exitCode = await host.ExitCodeWithinAsync(Limit);
        var lines = host.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A null exit code means the process outlived the wait; checking it first reports a hang
        // as a hang, not as wrong output.
        Assert.True(exitCode is not null, $"still running after {Limit}: {host.Output}");
        Assert.NotEqual(0, exitCode);
        Assert.True(lines.Length == 1, $"not one line: {host.Output}");
        Assert.StartsWith(setting + ":", lines[0], StringComparison.Ordinal);
        Assert.Contains(told, lines[0], StringComparison.Ordinal);
        Assert.True(took.Elapsed < Limit, $"took {took.Elapsed}");
    }

    private static void Migrated(string path)
    {
        // The database is disposed before the pools are cleared, because a connection still in use
        // would keep the file open.
        using (var database = new Database(path))
            database.Migrate();
        SqliteConnection.ClearAllPools(); // closes the file, as a host that stopped leaves it
    }

    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The port is read before the using closes the listener, so the caller gets a number that
        // was free to bind and that this test no longer listens on.
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
