using System.Threading.Channels;
using Blackout.Cloud.Analytics;
using Blackout.Cloud.Authentication;
using Blackout.Cloud.Core;
using Blackout.Cloud.Server.Analytics;
using Blackout.Cloud.Tests.Support;
using Microsoft.Extensions.Time.Testing;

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
        var time = new FakeTimeProvider();
        using var client = _factory.NewClient(time: time);
        await client.InitializeAsync(new InitializationOptions().SetProfile("p"));
        await client.Authentication.SignInAnonymouslyAsync();
        var waits = new SenderWaits(client.Analytics);
        Assert.Throws<ArgumentException>(() => client.Analytics.Activate("not-a-key"));
        client.Analytics.Activate("0f8fad5b-d9cb-469f-a165-70867728950e");
        client.Analytics.RecordEvent("Entered the game", "{\"enter\":\"1\"}");

        Assert.Equal(client.Analytics.SendInterval, await waits.NextAsync());
        Assert.Equal(1, client.Analytics.PendingCount);
        time.Advance(client.Analytics.SendInterval);
        Assert.Equal(client.Analytics.SendInterval, await waits.NextAsync());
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

    // While the host is down the sender waits twice as long after each failure, up to its longest wait,
    // so an hour of downtime costs a few tries rather than hundreds; once back, the events go at the next try.
    [Fact]
    public async Task FailedSendsAreRetriedLessOftenUntilTheHostIsBack()
    {
        var time = new FakeTimeProvider();
        var switchable = new SwitchableHandler(_factory.Server.CreateHandler()) { Down = true };
        using var client = _factory.NewClient(handler: switchable, time: time);
        await client.InitializeAsync(new InitializationOptions().SetProfile("p"));
        await client.Authentication.SignInAnonymouslyAsync();
        client.Analytics.SendInterval = TimeSpan.FromSeconds(5);
        client.Analytics.MaxSendInterval = TimeSpan.FromSeconds(40);
        client.Analytics.RecordEvent("Entered the game", "{\"enter\":\"1\"}");
        var waits = new SenderWaits(client.Analytics);
        client.Analytics.Activate("0f8fad5b-d9cb-469f-a165-70867728950e");

        var seen = new List<double> { (await waits.NextAsync()).TotalSeconds };
        for (var i = 0; i < 5; i++)
        {
            time.Advance(TimeSpan.FromSeconds(seen[^1]));
            seen.Add((await waits.NextAsync()).TotalSeconds);
        }
        Assert.Equal([5, 10, 20, 40, 40, 40], seen);
        Assert.Equal(5, switchable.Refused);
        Assert.Equal(1, client.Analytics.PendingCount);

        // Short of the next try nothing goes; at it the event does, and the waits are short again.
        switchable.Down = false;
        time.Advance(TimeSpan.FromSeconds(39));
        Assert.Equal(1, client.Analytics.PendingCount);
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(TimeSpan.FromSeconds(5), await waits.NextAsync());
        Assert.Equal(0, client.Analytics.PendingCount);
        Assert.Equal(5, switchable.Refused);
        Assert.Single(_factory.Service<AnalyticsService>().ReadAll());
    }

    /// <summary>The sender's waits in order, each taken once it is armed, so the test moves fake time only past a wait that exists.</summary>
    private sealed class SenderWaits
    {
        private readonly Channel<TimeSpan> _waits = Channel.CreateUnbounded<TimeSpan>();

        public SenderWaits(AnalyticsClient analytics) => analytics.Waiting += wait => _waits.Writer.TryWrite(wait);

        // The bound only stops a broken sender from hanging the run; a working one answers at once.
        public async Task<TimeSpan> NextAsync() => await _waits.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));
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
