extern alias cloudserver;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Blackout.Cloud;
using Blackout.Cloud.Authentication;
using Blackout.Engine;
using Blackout.Game.Data;
using cloudserver::Blackout.Cloud.Server;
using Microsoft.AspNetCore.Builder;

namespace Blackout.Game.Tests.Economy;

/// <summary>
/// The real services host on loopback (six skins, 100 INGAME_MONEY to start) and a fresh engine whose
/// context the test runs on, so the client's continuations come back through frames of 0 s.
/// </summary>
public abstract class EconomyTest : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "blackout-economy-" + Guid.NewGuid().ToString("N"));
    private readonly WebApplication _cloud;
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;
    private readonly List<CloudServices> _clients = [];

    protected EconomyTest()
    {
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            Url = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        }
        _cloud = Task.Run(() => CloudHost.StartAsync(new CloudHostOptions
        {
            Url = Url,
            DatabasePath = Path.Combine(_directory, "cloud.db"),
            RelayPort = 0,
            Args = ["--Cloud:RequestsPerSecond=0", "--Logging:LogLevel:Default=Warning"],
        }, CancellationToken.None)).GetAwaiter().GetResult();
        Runtime = EngineRuntime.Create();
        Log = new LogCapture();
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
    }

    protected Uri Url { get; }

    protected EngineRuntime Runtime { get; }

    protected LogCapture Log { get; }

    /// <summary>Services initialized under <paramref name="profile"/>, not signed in.</summary>
    protected CloudServices Services(string profile = "Player")
    {
        var services = new CloudServices(Url, new MemorySessionTokenStore(), Path.Combine(_directory, Guid.NewGuid().ToString("N") + ".jsonl"));
        _clients.Add(services);
        Complete(services.InitializeAsync(new Cloud.Core.InitializationOptions().SetProfile(profile)));
        return services;
    }

    /// <summary>An economy client of a signed-in player, not refreshed yet.</summary>
    protected PlayerEconomy SignedInEconomy(string profile = "Player")
    {
        var services = Services(profile);
        Complete(services.Authentication.SignInAnonymouslyAsync());
        return new GameObject("Economy").AddComponent<PlayerEconomy>(e => e.Services = services);
    }

    /// <summary>Steps frames of 0 s until the operation is over.</summary>
    protected void Complete(Task operation)
    {
        var clock = Stopwatch.StartNew();
        while (!operation.IsCompleted)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "timed out");
            Runtime.Step(0f);
            if (!operation.IsCompleted) Thread.Sleep(1);
        }
        operation.GetAwaiter().GetResult();
    }

    /// <summary>The player's balance as the service holds it.</summary>
    protected long ServiceBalance(PlayerEconomy economy)
    {
        var read = economy.Services!.Economy.GetBalancesAsync();
        Complete(read);
        return read.Result.Single(b => b.CurrencyId == PlayerEconomy.CURRENCY_ID).Balance;
    }

    protected string[] Errors => [.. Log.Messages(LogLevel.Error)];

    public virtual void Dispose()
    {
        // The singleton is per process: the next test's runtime must not find this one's client alive.
        foreach (var economy in EngineObject.FindObjectsByType<PlayerEconomy>(includeInactive: true)) EngineObject.Destroy(economy);
        Runtime.Step(0f);
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        Log.Dispose();
        Runtime.Dispose();
        Task.Run(async () =>
        {
            await _cloud.StopAsync();
            await _cloud.DisposeAsync();
        }).GetAwaiter().GetResult();
        foreach (var client in _clients) client.Dispose();
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
