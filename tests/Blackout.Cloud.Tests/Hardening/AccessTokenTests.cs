/*
 * Signs players in over HTTP and through the game's client, then moves the factory's fake clock to
 * see when access tokens stop working. A sign-in yields two tokens: the access token opens the
 * service's routes, and the session token is only sent back to sign in again as the same player or
 * to be revoked. Two tests use raw HTTP to pin down status and error codes, and two use
 * CloudServices to show that its renewal stays hidden from the caller. They all rest on the
 * ten-minute lifetime set in the factory.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Blackout.Cloud.Authentication;
using Blackout.Cloud.Core;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Hardening;

/// <summary>Sign-in hands out a short-lived access token; a copied token stops working, the game renews without noticing.</summary>
public sealed class AccessTokenTests : IDisposable
{
    /// <summary>
    /// The checks below are tied to these ten minutes: 600 seconds in ExpiresIn, the ten-minute
    /// step, and the 9.5-minute steps of the renewal loop. Change them together.
    /// </summary>
    private readonly CloudFactory _factory = new(new() { ["Cloud:Auth:AccessTokenLifetime"] = "00:10:00" });

    public void Dispose() => _factory.Dispose();

    /// <summary>
    /// Sets the token on the request, not on the client, so one HttpClient can try several tokens
    /// in turn. The error code is compared only when the caller names one, because a successful
    /// answer has none.
    /// </summary>
    private async Task<HttpStatusCode> BalancesAsync(HttpClient http, string token, string? expectCode = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/economy/balances");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        if (expectCode is not null)
            Assert.Equal(expectCode, await Refusal.CodeAsync(response));
        return response.StatusCode;
    }

    [Fact]
    public async Task AccessTokenRunsOutAndTheSessionTokenOnlySignsIn()
    {
        var http = _factory.CreateClient();
        var first = (await (await http.PostAsJsonAsync("/v1/auth/anonymous", new { profile = "Anna" })).Content.ReadFromJsonAsync<SignIn>())!;
        Assert.Equal(600, first.ExpiresIn);
        Assert.NotEqual(first.SessionToken, first.AccessToken);

        Assert.Equal(HttpStatusCode.OK, await BalancesAsync(http, first.AccessToken));
        Assert.Equal(HttpStatusCode.Unauthorized, await BalancesAsync(http, first.SessionToken, "unauthorized"));

        // Moves exactly the lifetime, so this also fixes the boundary: at 600 seconds the token is
        // already refused, not one tick later.
        _factory.Time.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(HttpStatusCode.Unauthorized, await BalancesAsync(http, first.AccessToken, "token_expired"));

        // Sending the session token is what brings the same player back. The profile name alone
        // does not, as the revocation test shows when "Anna" gets a new player id.
        var again = (await (await http.PostAsJsonAsync("/v1/auth/anonymous", new { profile = "Anna", sessionToken = first.SessionToken })).Content.ReadFromJsonAsync<SignIn>())!;
        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.Equal(first.SessionToken, again.SessionToken);
        Assert.Equal(HttpStatusCode.OK, await BalancesAsync(http, again.AccessToken));
        Assert.Equal(HttpStatusCode.Unauthorized, await BalancesAsync(http, first.AccessToken));

        // Nothing is kept per token, so the sweep has nothing of theirs to forget; they stay refused.
        _factory.Time.Advance(TimeSpan.FromDays(1));
        await _factory.Service<Server.Auth.AuthService>().DeleteExpiredAsync();
        Assert.Equal(0L, AccessTokenRows());
        Assert.Equal(HttpStatusCode.Unauthorized, await BalancesAsync(http, first.AccessToken, "token_expired"));
    }

    [Fact]
    public async Task RevokedSessionStopsItsAccessTokensAndNoLongerSignsIn()
    {
        var http = _factory.CreateClient();
        var first = (await (await http.PostAsJsonAsync("/v1/auth/anonymous", new { profile = "Anna" })).Content.ReadFromJsonAsync<SignIn>())!;
        Assert.Equal(HttpStatusCode.OK, await BalancesAsync(http, first.AccessToken));

        Assert.Equal(HttpStatusCode.NoContent, (await http.PostAsJsonAsync("/v1/auth/revoke", new { sessionToken = first.SessionToken })).StatusCode);
        // The clock has not moved, so the token still has its ten minutes; only the revocation can
        // explain this refusal.
        Assert.Equal(HttpStatusCode.Unauthorized, await BalancesAsync(http, first.AccessToken));
        // A revoked session token is not an error at sign-in: the answer still parses as a
        // sign-in, but for a new player.
        var after = (await (await http.PostAsJsonAsync("/v1/auth/anonymous", new { profile = "Anna", sessionToken = first.SessionToken })).Content.ReadFromJsonAsync<SignIn>())!;
        Assert.NotEqual(first.PlayerId, after.PlayerId);
    }

    [Fact]
    public async Task ClientRenewsBeforeExpiryWithoutSigningInAgain()
    {
        // The client gets the factory's clock, so it sees its token age in step with the service
        // and can renew ahead of time.
        using var client = new CloudServices(_factory.Server.BaseAddress, new MemorySessionTokenStore(),
            Path.Combine(_factory.Directory_, "q.jsonl"), _factory.Server.CreateHandler(), _factory.Time);
        await client.InitializeAsync(new InitializationOptions().SetProfile("Anna"));
        await client.Authentication.SignInAnonymouslyAsync();
        var id = client.Authentication.PlayerId;
        var signedIn = 0;
        // Subscribed after the first sign-in, so the count covers renewals alone and has to stay
        // at zero.
        client.Authentication.SignedIn += () => signedIn++;

        for (var i = 0; i < 5; i++)
        {
            // Each step leaves a ten-minute token 30 seconds. Five steps make 47.5 minutes, so the
            // calls can only go on succeeding if the token is renewed along the way.
            _factory.Time.Advance(TimeSpan.FromMinutes(9.5));
            await client.Economy.GetBalancesAsync();
        }
        Assert.Equal(id, client.Authentication.PlayerId);
        Assert.Equal(0, signedIn);
    }

    [Fact]
    public async Task ClientRenewsOnceAfterA401AndKeepsThePlayer()
    {
        // The client's own clock does not move, so only the service knows the token ran out.
        using var client = _factory.NewClient();
        await client.InitializeAsync(new InitializationOptions().SetProfile("Anna"));
        await client.Authentication.SignInAnonymouslyAsync();
        var id = client.Authentication.PlayerId;

        _factory.Time.Advance(TimeSpan.FromHours(3));
        await client.Economy.GetBalancesAsync();
        Assert.Equal(id, client.Authentication.PlayerId);

    }

    /// <summary>
    /// Counts straight in the database. COUNT(*) gives one row even for an empty table, so the
    /// scalar is not null, and the cast unboxes, so the value must come back as a 64-bit integer.
    /// </summary>
    private long AccessTokenRows()
    {
        using var connection = _factory.Service<Server.Storage.Database>().Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM access_tokens";
        return (long)command.ExecuteScalar()!;
    }

    private sealed record SignIn(string PlayerId, string SessionToken, string AccessToken, int ExpiresIn);
}
