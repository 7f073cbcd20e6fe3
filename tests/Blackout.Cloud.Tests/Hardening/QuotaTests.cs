/*
 * Sets small quotas and drives one player over each of them, checking the refusal's status and
 * code, that a second player is unaffected, and that time gives the quota back. Allocations and
 * lobbies are capped by how many exist, analytics by batch size and by events per hour. The clock
 * steps and event counts are matched to the settings below, so a change to one needs a look at the
 * others.
 */
using System.Net;
using System.Net.Http.Json;
using Blackout.Cloud.Server.Analytics;
using Blackout.Cloud.Server.Relay;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Hardening;

/// <summary>One player cannot pile up allocations, lobbies or analytics rows; what runs out is pruned and frees the quota.</summary>
public sealed class QuotaTests : IDisposable
{
    /// <summary>
    /// The week-long access token keeps a 401 from getting in the way when the clock jumps by more
    /// than an hour.
    /// </summary>
    private readonly CloudFactory _factory = new(new()
    {
        ["Cloud:Relay:MaxAllocationsPerPlayer"] = "2",
        ["Cloud:Lobbies:MaxLobbiesPerPlayer"] = "2",
        ["Cloud:Analytics:MaxBatchBytes"] = "4096",
        ["Cloud:Analytics:EventsPerPlayerPerHour"] = "10",
        ["Cloud:Analytics:RetentionDays"] = "1",
        ["Cloud:Auth:AccessTokenLifetime"] = "7.00:00:00",
    });

    public void Dispose() => _factory.Dispose();

    /// <summary>
    /// Null stands for success, so Assert.Null on the result means the request was accepted.
    /// </summary>
    private static async Task<string?> CodeOf(HttpResponseMessage response) =>
        response.IsSuccessStatusCode ? null : await Refusal.CodeAsync(response);

    private static Task<HttpResponseMessage> Allocate(HttpClient http) => http.PostAsJsonAsync("/v1/relay/allocations", new { maxConnections = 3 });

    private static Task<HttpResponseMessage> CreateLobby(HttpClient http) =>
        http.PostAsJsonAsync("/v1/lobbies", new { name = "L", maxPlayers = 4, player = new { } });

    private static Task<HttpResponseMessage> Report(HttpClient http, int events, int paramsLength = 1) =>
        http.PostAsJsonAsync("/v1/analytics/events", new
        {
            events = Enumerable.Range(0, events).Select(_ => new { name = "e", @params = new { v = new string('x', paramsLength) }, time = "2030-01-01T00:00:00Z" }),
        });

    [Fact]
    public async Task AllocationsAndLobbiesAreCappedPerPlayerUntilTheOldOnesExpire()
    {
        var anna = await _factory.SignedInHttpAsync("Anna");
        var boris = await _factory.SignedInHttpAsync("Boris");
        foreach (var (make, code) in new (Func<HttpClient, Task<HttpResponseMessage>>, string)[] { (Allocate, "too_many_allocations"), (CreateLobby, "too_many_lobbies") })
        {
            Assert.Null(await CodeOf(await make(anna)));
            Assert.Null(await CodeOf(await make(anna)));
            // The third request goes over the cap of two; the other player's request below then
            // shows that the count is kept per player.
            var refused = await make(anna);
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            Assert.Equal(code, await CodeOf(refused));
            Assert.Null(await CodeOf(await make(boris)));
        }

        // Neither the allocations' host nor the lobbies' heartbeat ever came: both expire and free the quota.
        _factory.Time.Advance(TimeSpan.FromSeconds(61));
        _factory.Service<RelayServer>().SweepIdle();
        Assert.Null(await CodeOf(await Allocate(anna)));
        Assert.Null(await CodeOf(await CreateLobby(anna)));
    }

    [Fact]
    public async Task AnalyticsBatchesAreCappedInSizeAndRateAndOldEventsArePruned()
    {
        var anna = await _factory.SignedInHttpAsync("Anna");
        // Two events of 3000 characters pass the 4096 bytes but are far from ten events, so only
        // the size can be the reason.
        var large = await Report(anna, 2, paramsLength: 3000);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, large.StatusCode);
        Assert.Equal("batch_too_large", await CodeOf(large));

        Assert.Equal(HttpStatusCode.Accepted, (await Report(anna, 6)).StatusCode);
        // Six more would make twelve, over the ten allowed. The batch is refused whole and uses up
        // nothing, or the four sent next would not fit.
        var over = await Report(anna, 6);
        Assert.Equal(HttpStatusCode.TooManyRequests, over.StatusCode);
        Assert.Equal("analytics_quota", await CodeOf(over));
        Assert.NotNull(over.Headers.RetryAfter);
        Assert.Equal(HttpStatusCode.Accepted, (await Report(anna, 4)).StatusCode);
        Assert.Equal(HttpStatusCode.Accepted, (await Report(await _factory.SignedInHttpAsync("Boris"), 10)).StatusCode);

        // Just over an hour, 60 minutes and 36 seconds, so the first ten events no longer count.
        _factory.Time.Advance(TimeSpan.FromHours(1.01));
        Assert.Equal(HttpStatusCode.Accepted, (await Report(anna, 10)).StatusCode);

        var analytics = _factory.Service<AnalyticsService>();
        // Only accepted batches are stored: 6 + 4 + 10 from Anna and 10 from Boris.
        Assert.Equal(30, analytics.ReadAll().Count);
        // The once-a-minute sweep runs on the fake clock as it moves.
        _factory.Time.Advance(TimeSpan.FromHours(23.5));
        // The first twenty events are now 24.51 hours old and the last ten 23.5, against one day
        // of retention. Age has to be counted from arrival, since all events carry the same time
        // field.
        analytics.DeleteExpired();
        Assert.Equal(10, analytics.ReadAll().Count);
    }
}
