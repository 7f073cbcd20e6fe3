using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Hardening;

/// <summary>The request limit charges the verified player, or the address when the token is missing or bad.</summary>
public sealed class RateLimitTests : IDisposable
{
    private readonly CloudFactory _factory = new(new() { ["Cloud:RequestsPerSecond"] = "2" });

    public void Dispose() => _factory.Dispose();

    private static HttpRequestMessage Balances(string token)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/v1/economy/balances");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    [Fact]
    public async Task MadeUpTokensShareTheAddressBucketAndLeaveRealPlayersAlone()
    {
        var http = _factory.CreateClient();
        var real = (await (await http.PostAsJsonAsync("/v1/auth/anonymous", new { profile = "Anna" })).Content.ReadFromJsonAsync<SignIn>())!;

        var refused = 0;
        for (var i = 0; i < 30; i++)
        {
            var status = (await http.SendAsync(Balances("made-up-" + i))).StatusCode;
            Assert.True(status is HttpStatusCode.Unauthorized or HttpStatusCode.TooManyRequests, status.ToString());
            refused += status == HttpStatusCode.TooManyRequests ? 1 : 0;
        }
        Assert.True(refused >= 20, $"only {refused} of 30 bad-token requests were limited");

        // Sign-ins come from the same, now empty, address bucket.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await http.PostAsJsonAsync("/v1/auth/anonymous", new { profile = "Boris" })).StatusCode);

        Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(Balances(real.AccessToken))).StatusCode);
    }

    [Fact]
    public async Task OnePlayerIsLimitedWhateverItSends()
    {
        var http = _factory.CreateClient();
        var real = (await (await http.PostAsJsonAsync("/v1/auth/anonymous", new { profile = "Anna" })).Content.ReadFromJsonAsync<SignIn>())!;
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 20; i++)
            statuses.Add((await http.SendAsync(Balances(real.AccessToken))).StatusCode);
        Assert.True(statuses.Count(s => s == HttpStatusCode.TooManyRequests) >= 10, string.Join(",", statuses));
    }

    private sealed record SignIn(string PlayerId, string AccessToken);
}
