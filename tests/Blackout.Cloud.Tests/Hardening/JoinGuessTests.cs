/*
 * Uses up the limits on failed relay joins, first one player's and then the shared address's, and
 * checks that they lift after a minute. A second test sends codes that must not count as guesses,
 * far more often than either limit allows.
 */
using System.Net;
using System.Net.Http.Json;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Hardening;

/// <summary>Failed joins by code are limited per player and per address; a lobby's empty code is no guess.</summary>
public sealed class JoinGuessTests : IDisposable
{
    /// <summary>
    /// The long idle timeout keeps the allocation alive through the 61-second step, although its
    /// host never connects.
    /// </summary>
    private readonly CloudFactory _factory = new(new()
    {
        ["Cloud:Relay:JoinFailuresPerPlayer"] = "3",
        ["Cloud:Relay:JoinFailuresPerAddress"] = "5",
        ["Cloud:Relay:IdleTimeoutSeconds"] = "600",
    });

    public void Dispose() => _factory.Dispose();

    private static Task<HttpResponseMessage> JoinAsync(HttpClient http, string code) => http.PostAsJsonAsync("/v1/relay/join", new { joinCode = code });

    [Fact]
    public async Task GuessesAreLimitedPerPlayerThenPerAddressWithRetryAfter()
    {
        using var host = await _factory.SignedInAsync("Host");
        var allocation = await host.Relay.CreateAllocationAsync(4);
        var code = await host.Relay.GetJoinCodeAsync(allocation.AllocationId);
        // Differs from the real code in its last character only, so it is well formed and counts
        // as a guess.
        var wrong = code[..^1] + (code[^1] == 'A' ? 'B' : 'A');

        var guesser = await _factory.SignedInHttpAsync("Guesser");
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.NotFound, (await JoinAsync(guesser, wrong)).StatusCode);
        // Even the right code is refused now, so a player over the limit cannot learn whether a
        // guess was correct.
        var refused = await JoinAsync(guesser, code);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal("too_many_join_attempts", await Refusal.CodeAsync(refused));
        var retry = refused.Headers.RetryAfter?.Delta;
        Assert.True(retry > TimeSpan.Zero && retry <= TimeSpan.FromMinutes(1), $"Retry-After {retry}");

        // A fresh player on the same address has what the address has left: two more misses.
        var second = await _factory.SignedInHttpAsync("Second");
        // The address had three misses, and these two make five. The refused fourth try must not
        // have counted, or the second one here would get a 429.
        Assert.Equal(HttpStatusCode.NotFound, (await JoinAsync(second, wrong)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await JoinAsync(second, wrong)).StatusCode);
        // This player has no misses and sends the right code, so only the address limit can refuse
        // it.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await JoinAsync(await _factory.SignedInHttpAsync("Third"), code)).StatusCode);

        _factory.Time.Advance(TimeSpan.FromSeconds(61));
        // Case and a hyphen do not matter: ABCDEFGHJ may be typed as abc-defghj.
        Assert.Equal(HttpStatusCode.OK, (await JoinAsync(guesser, code.ToLowerInvariant().Insert(3, "-"))).StatusCode);
    }

    [Fact]
    public async Task PollingWithAnEmptyMalformedOrEndedCodeIsNeverLimited()
    {
        using var host = await _factory.SignedInAsync("Host");
        var ended = await host.Relay.GetJoinCodeAsync((await host.Relay.CreateAllocationAsync(4)).AllocationId);
        // One second past the idle timeout, so the sweep ends the allocation and its code.
        _factory.Time.Advance(TimeSpan.FromSeconds(601));
        _factory.Service<Server.Relay.RelayServer>().SweepIdle();

        var member = await _factory.SignedInHttpAsync("Member");
        foreach (var code in Enumerable.Repeat("", 20).Concat(Enumerable.Repeat("ABC", 20)).Concat(Enumerable.Repeat(ended, 20)))
            Assert.Equal(HttpStatusCode.NotFound, (await JoinAsync(member, code)).StatusCode);
    }
}
