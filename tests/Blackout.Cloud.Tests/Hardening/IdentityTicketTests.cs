/*
 * Has the service issue a ticket to one player and checks it with the key fetched by another, as a
 * host would. Audience, time and text are then changed one at a time, so each refusal has a single
 * cause.
 */
using Blackout.Cloud.Authentication;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Hardening;

/// <summary>The services sign who a player is for one allocation; the game's check accepts exactly that.</summary>
public sealed class IdentityTicketTests : IDisposable
{
    private readonly CloudFactory _factory = new();

    public void Dispose() => _factory.Dispose();

    [Fact]
    public async Task ATicketNamesItsPlayerForItsAudienceUntilItRunsOut()
    {
        using var anna = await _factory.SignedInAsync("Anna");
        using var host = await _factory.SignedInAsync("Host");
        var ticket = await anna.Authentication.GetIdentityTicketAsync("allocation-1");
        var key = await host.Authentication.GetIdentityKeyAsync();
        var now = _factory.Time.GetUtcNow();

        Assert.True(IdentityTicket.TryVerify(ticket, key, "allocation-1", now, out var player));
        Assert.Equal(anna.Authentication.PlayerId, player);
        Assert.False(IdentityTicket.TryVerify(ticket, key, "allocation-2", now, out _));
        // The time is passed in, so the clock stays put; a ticket is void five minutes after its
        // issue at the latest.
        Assert.False(IdentityTicket.TryVerify(ticket, key, "allocation-1", now.AddMinutes(5), out _));
        // The replacement depends on the next-to-last character, so the altered ticket is sure to
        // differ from the real one.
        Assert.False(IdentityTicket.TryVerify(ticket[..^2] + (ticket[^2] == 'A' ? "BA" : "AA"), key, "allocation-1", now, out _));

        var e = await Assert.ThrowsAsync<AuthenticationException>(() => anna.Authentication.GetIdentityTicketAsync("a|b"));
        Assert.Equal(400, e.Status);
        using var stranger = _factory.NewClient();
        Assert.Equal(401, (await Assert.ThrowsAsync<AuthenticationException>(() => stranger.Authentication.GetIdentityTicketAsync("allocation-1"))).Status);
    }
}
