using System.Buffers.Binary;
using System.Buffers.Text;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Blackout.Cloud.Server.Auth;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Hardening;

/// <summary>
/// Access tokens carry their player and expiry under the host's signature: whatever a client changes in one, or
/// signs itself, is refused; a new signing key leaves the tokens of the old one working until they run out.
/// </summary>
public sealed class SignedAccessTokenTests : IDisposable
{
    private readonly CloudFactory _factory = new(new() { ["Cloud:Auth:AccessTokenLifetime"] = "00:10:00", ["Cloud:Auth:AccessTokenKeyLifetime"] = "01:00:00" });

    public void Dispose() => _factory.Dispose();

    // A token's parts as the host lays them out: base64url(1 | key id | expires | session | player) "." base64url(mac).
    private sealed record Parts(byte[] Body, byte[] Mac)
    {
        public static Parts Of(string token)
        {
            var dot = token.IndexOf('.');
            return new(Base64Url.DecodeFromChars(token.AsSpan(0, dot)), Base64Url.DecodeFromChars(token.AsSpan(dot + 1)));
        }

        public string Player => Encoding.UTF8.GetString(Body.AsSpan(29));

        public uint KeyId => BinaryPrimitives.ReadUInt32BigEndian(Body.AsSpan(1));

        public Parts WithPlayer(string player) => this with { Body = [.. Body.AsSpan(0, 29), .. Encoding.UTF8.GetBytes(player)] };

        public Parts WithExpiry(DateTimeOffset expires)
        {
            var body = Body.ToArray();
            BinaryPrimitives.WriteInt64BigEndian(body.AsSpan(5), expires.ToUnixTimeMilliseconds());
            return this with { Body = body };
        }

        public Parts SignedWith(byte[] key) => this with { Mac = HMACSHA256.HashData(key, Body) };

        public override string ToString() => Base64Url.EncodeToString(Body) + "." + Base64Url.EncodeToString(Mac);
    }

    private async Task<(string PlayerId, string Access)> SignInAsync(string profile, CloudFactory? host = null)
    {
        using var http = (host ?? _factory).CreateClient();
        var answer = (await (await http.PostAsJsonAsync("/v1/auth/anonymous", new { profile })).Content.ReadFromJsonAsync<SignIn>())!;
        return (answer.PlayerId, answer.AccessToken);
    }

    /// <summary>A request that needs a signed-in player: its status, and the refusal's code when refused.</summary>
    private async Task<(HttpStatusCode Status, string? Code)> UseAsync(string token, CloudFactory? host = null)
    {
        using var http = (host ?? _factory).CreateClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/economy/balances");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return (response.StatusCode, response.IsSuccessStatusCode ? null : await Refusal.CodeAsync(response));
    }

    public static TheoryData<string> Forgeries =>
    [
        "another player, the mac kept",
        "a later expiry, the mac kept",
        "another player, signed with a key of the forger's",
        "a key id the host never made",
        "the mac cut short",
        "another version",
        "the body cut off",
    ];

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task AnAlteredOrSelfSignedTokenIsRefused(string forgery)
    {
        var (_, anna) = await SignInAsync("Anna");
        var (bob, _) = await SignInAsync("Bob");
        var parts = Parts.Of(anna);
        var forged = forgery switch
        {
            "another player, the mac kept" => parts.WithPlayer(bob).ToString(),
            "a later expiry, the mac kept" => parts.WithExpiry(_factory.Time.GetUtcNow().AddYears(1)).ToString(),
            "another player, signed with a key of the forger's" => parts.WithPlayer(bob).SignedWith(RandomNumberGenerator.GetBytes(32)).ToString(),
            "a key id the host never made" => ResignedUnderKey(parts, parts.KeyId + 7),
            "the mac cut short" => (parts with { Mac = parts.Mac[..16] }).ToString(),
            "another version" => (parts with { Body = [2, .. parts.Body.AsSpan(1)] }).ToString(),
            _ => (parts with { Body = parts.Body[..20] }).ToString(),
        };
        Assert.Equal((HttpStatusCode.OK, null), await UseAsync(anna));
        Assert.Equal((HttpStatusCode.Unauthorized, "unauthorized"), await UseAsync(forged));
    }

    private static string ResignedUnderKey(Parts parts, uint keyId)
    {
        var body = parts.Body.ToArray();
        BinaryPrimitives.WriteUInt32BigEndian(body.AsSpan(1), keyId);
        return new Parts(body, parts.Mac).ToString();
    }

    [Fact]
    public async Task ATokenOfAnotherHostsDatabaseIsRefused()
    {
        using var other = new CloudFactory();
        var (_, foreign) = await SignInAsync("Anna", other);
        Assert.Equal(HttpStatusCode.OK, (await UseAsync(foreign, other)).Status);
        Assert.Equal((HttpStatusCode.Unauthorized, "unauthorized"), await UseAsync(foreign));
    }

    [Fact]
    public async Task ANewKeySignsWhileTheOldOneKeepsItsTokensUntilTheyRunOut()
    {
        var (anna, before) = await SignInAsync("Anna");
        Assert.Equal(anna, Parts.Of(before).Player);

        // Not yet due: the key stays.
        _factory.Time.Advance(TimeSpan.FromMinutes(58));
        await _factory.Service<AccessTokens>().RotateIfDueAsync();
        var (_, stillOld) = await SignInAsync("Bob");
        Assert.Equal(Parts.Of(before).KeyId, Parts.Of(stillOld).KeyId);

        _factory.Time.Advance(TimeSpan.FromMinutes(3));
        await _factory.Service<AccessTokens>().RotateIfDueAsync();
        var (_, after) = await SignInAsync("Cleo");
        Assert.NotEqual(Parts.Of(stillOld).KeyId, Parts.Of(after).KeyId);
        Assert.Equal(HttpStatusCode.OK, (await UseAsync(stillOld)).Status);
        Assert.Equal(HttpStatusCode.OK, (await UseAsync(after)).Status);

        _factory.Time.Advance(TimeSpan.FromMinutes(6));
        await _factory.Service<AuthService>().DeleteExpiredAsync();
        Assert.Equal(HttpStatusCode.OK, (await UseAsync(stillOld)).Status);
        _factory.Time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal((HttpStatusCode.Unauthorized, "token_expired"), await UseAsync(stillOld));
        Assert.Equal(HttpStatusCode.OK, (await UseAsync(after)).Status);

        // Past its tokens' lifetime and a day, the old key goes; the new one still signs and checks.
        _factory.Time.Advance(TimeSpan.FromDays(1.1));
        await _factory.Service<AuthService>().DeleteExpiredAsync();
        Assert.Equal((HttpStatusCode.Unauthorized, "unauthorized"), await UseAsync(stillOld));
        var (_, latest) = await SignInAsync("Dan");
        Assert.Equal(HttpStatusCode.OK, (await UseAsync(latest)).Status);
    }

    private sealed record SignIn(string PlayerId, string SessionToken, string AccessToken, int ExpiresIn);
}
