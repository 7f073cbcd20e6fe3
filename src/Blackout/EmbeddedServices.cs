extern alias cloudserver;
using Blackout.Engine.Services;
using cloudserver::Blackout.Cloud.Server;
using Microsoft.AspNetCore.Builder;
using Debug = Blackout.Engine.Debug;

namespace Blackout;

/// <summary>
/// The services default of the desktop game: when nothing answers at the services address, the host is
/// started inside this process on that address, so a second copy of the game on this machine uses it.
/// The start runs in the background and never holds up a frame; its outcome is logged from the main
/// thread once it has settled.
/// </summary>
internal sealed class EmbeddedServices : IAsyncDisposable
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly Task? _start;
    private WebApplication? _host;
    private readonly string? _databasePath;
    private bool _reported;

    private EmbeddedServices(Uri address, string? databasePath, string? notStartedBecause)
    {
        Address = address;
        _databasePath = databasePath;
        if (notStartedBecause is not null)
        {
            Debug.Log($"Services: using {address} if anything answers there; none started in this process ({notStartedBecause}).");
            _reported = true;
            return;
        }
        var options = new CloudHostOptions
        {
            Url = address,
            DatabasePath = databasePath,
            // The host's own request log would flood the game's console.
            Args = ["--Logging:LogLevel:Default=Warning"],
        };
        _start = Task.Run(async () => _host = await CloudHost.StartUnlessRunningAsync(options, _cancel.Token));
        Settled = _start.ContinueWith(static _ => { }, TaskScheduler.Default);
    }

    /// <summary>Completes once the start has settled, however it ended (at once when none was begun).</summary>
    public Task Settled { get; } = Task.CompletedTask;

    /// <summary>Where the game's cloud clients connect.</summary>
    public Uri Address { get; }

    /// <summary>Starts the host in the background, except with --offline-services or in a run bounded by --frames (tests and CI, which must not bind the services' ports or touch the user's database).</summary>
    public static EmbeddedServices Begin(HostOptions options)
    {
        string? reason = options.OfflineServices ? "--offline-services"
            : options.Frames is not null ? "a run bounded by --frames"
            : null;
        var database = Path.Combine(Application.PersistentDataPath, "cloud.db");
        return new EmbeddedServices(options.Services, database, reason);
    }

    /// <summary>Main thread, each frame: writes the one line saying which services the game uses, once the start has settled.</summary>
    public void ReportWhenSettled()
    {
        if (_reported || _start is not { IsCompleted: true } start) return;
        _reported = true;
        if (start.IsCompletedSuccessfully)
            Debug.Log(_host is null
                ? $"Services: using the host already answering at {Address}."
                : $"Services: started in this process at {Address} (database {_databasePath}).");
        else if (start.Exception?.GetBaseException() is { } e)
            Debug.LogWarning($"Services: none answer at {Address} and starting them here failed: {e.Message}");
    }

    /// <summary>Stops the host if this process started it (after the start has settled).</summary>
    public async ValueTask DisposeAsync()
    {
        await _cancel.CancelAsync();
        if (_start is not null)
        {
            try
            {
                await _start;
            }
            catch (Exception)
            {
                // Already reported, or cancelled by the quit; nothing was started either way.
            }
            if (_host is not null)
            {
                await _host.StopAsync();
                await _host.DisposeAsync();
            }
        }
        _cancel.Dispose();
    }
}
