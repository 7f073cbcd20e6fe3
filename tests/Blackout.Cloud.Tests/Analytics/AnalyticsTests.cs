using Blackout.Cloud.Authentication;
using Blackout.Cloud.Core;
using Blackout.Cloud.Server.Analytics;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Analytics;

public sealed class AnalyticsTests : IDisposable
{
    private readonly CloudFactory _factory = new();

    public void Dispose() => _factory.Dispose();

    [Fact]
    public async Task EventsAreKeptLocallyWhileTheHostIsDownAndSentWhenItIsBack()
    {
        var queue = Path.Combine(_factory.Directory_, "analytics.jsonl");
        var switchable = new SwitchableHandler(_factory.Server.CreateHandler());
        using (var client = new CloudServices(_factory.Server.BaseAddress, new MemorySessionTokenStore(), queue, switchable))
        {
            await client.InitializeAsync(new InitializationOptions().SetProfile("p"));
            await client.Authentication.SignInAnonymouslyAsync();
            switchable.Down = true;
            client.Analytics.RecordEvent("Player Spawned", "{\"Spawn\":\"1\"}");
            client.Analytics.RecordEvent("Offline is started");
            Assert.False(await client.Analytics.FlushAsync());
            Assert.Equal(2, client.Analytics.PendingCount);
            Assert.Equal(2, File.ReadAllLines(queue).Length);
            Assert.Empty(_factory.Service<AnalyticsService>().ReadAll());
        }

        // A later run of the game finds the events in its file; the host is back.
        switchable.Down = false;
        using var again = new CloudServices(_factory.Server.BaseAddress, new MemorySessionTokenStore(), queue, switchable);
        await again.InitializeAsync(new InitializationOptions().SetProfile("p"));
        await again.Authentication.SignInAnonymouslyAsync();
        Assert.Equal(2, again.Analytics.PendingCount);
        Assert.True(await again.Analytics.FlushAsync());
        Assert.Equal(0, again.Analytics.PendingCount);
        Assert.Empty(File.ReadAllLines(queue));

        var stored = _factory.Service<AnalyticsService>().ReadAll();
        Assert.Equal(["Player Spawned", "Offline is started"], stored.Select(e => e.Name));
        Assert.Equal("{\"Spawn\":\"1\"}", stored[0].Params);
        Assert.Null(stored[1].Params);
        Assert.Equal(again.Authentication.PlayerId, stored[0].PlayerId);
    }

    [Fact]
    public async Task ActivateChecksTheKeyAndSendsInTheBackground()
    {
        using var client = await _factory.SignedInAsync();
        Assert.Throws<ArgumentException>(() => client.Analytics.Activate("not-a-key"));
        client.Analytics.SendInterval = TimeSpan.FromMilliseconds(20);
        client.Analytics.Activate("0f8fad5b-d9cb-469f-a165-70867728950e");
        client.Analytics.RecordEvent("Entered the game", "{\"enter\":\"1\"}");
        for (var i = 0; i < 200 && client.Analytics.PendingCount > 0; i++)
            await Task.Delay(20);
        Assert.Equal(0, client.Analytics.PendingCount);
        Assert.Single(_factory.Service<AnalyticsService>().ReadAll());
    }

    // A device long offline keeps the newest events, on disk too, and sends them once back.
    [Fact]
    public async Task TheQueueKeepsTheNewestEventsUpToItsBound()
    {
        var queue = Path.Combine(_factory.Directory_, "bounded.jsonl");
        var switchable = new SwitchableHandler(_factory.Server.CreateHandler()) { Down = true };
        using var client = new CloudServices(_factory.Server.BaseAddress, new MemorySessionTokenStore(), queue, switchable);
        await client.InitializeAsync(new InitializationOptions().SetProfile("p"));
        await client.Authentication.SignInAnonymouslyAsync();
        client.Analytics.MaxPending = 3;
        for (var i = 0; i < 5; i++)
            client.Analytics.RecordEvent("Repaired generator", $"{{\"Repaired\":\"{i}\"}}");
        Assert.False(await client.Analytics.FlushAsync());
        client.Analytics.RecordEvent("Offline is started");

        Assert.Equal(3, client.Analytics.PendingCount);
        Assert.Equal(3, client.Analytics.DroppedCount);
        Assert.Equal(3, File.ReadAllLines(queue).Length);
        switchable.Down = false;
        Assert.True(await client.Analytics.FlushAsync());
        Assert.Equal(["{\"Repaired\":\"3\"}", "{\"Repaired\":\"4\"}", null], _factory.Service<AnalyticsService>().ReadAll().Select(e => e.Params));
    }

    // While the host is down the sender waits twice as long after each failure (50 ms up to 400 ms), so
    // a second of downtime costs a handful of tries rather than twenty; once back, the events go at once.
    [Fact]
    public async Task FailedSendsAreRetriedLessOftenUntilTheHostIsBack()
    {
        var switchable = new SwitchableHandler(_factory.Server.CreateHandler()) { Down = true };
        using var client = _factory.NewClient(handler: switchable);
        await client.InitializeAsync(new InitializationOptions().SetProfile("p"));
        await client.Authentication.SignInAnonymouslyAsync();
        client.Analytics.SendInterval = TimeSpan.FromMilliseconds(50);
        client.Analytics.MaxSendInterval = TimeSpan.FromMilliseconds(400);
        client.Analytics.RecordEvent("Entered the game", "{\"enter\":\"1\"}");
        client.Analytics.Activate("0f8fad5b-d9cb-469f-a165-70867728950e");

        await Task.Delay(1200);
        var tries = switchable.Refused;
        switchable.Down = false;
        for (var i = 0; i < 250 && client.Analytics.PendingCount > 0; i++)
            await Task.Delay(20);

        Assert.InRange(tries, 2, 8);
        Assert.Equal(0, client.Analytics.PendingCount);
        Assert.Single(_factory.Service<AnalyticsService>().ReadAll());
    }

    /// <summary>Passes requests to the in-process server, or fails them as an unreachable host would.</summary>
    private sealed class SwitchableHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        private int _refused;

        public bool Down { get; set; }

        /// <summary>Analytics requests failed so far.</summary>
        public int Refused => Volatile.Read(ref _refused);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (!Down || !request.RequestUri!.AbsolutePath.StartsWith("/v1/analytics", StringComparison.Ordinal))
                return base.SendAsync(request, cancellationToken);
            Interlocked.Increment(ref _refused);
            throw new HttpRequestException("Connection refused");
        }
    }
}
