/*
 * Posts JSON with invalid Unicode in values, names and keys to several routes and expects the same
 * 400 with the code bad_request from each. The cases come in two kinds: a JSON escape for a lone
 * surrogate, which is plain ASCII on the wire, and raw bytes that are not UTF-8. The test method
 * turns each case's characters into bytes one to one, so the case text decides exactly what is
 * sent.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Hardening;

/// <summary>Bodies with text that is not valid Unicode are a 400 with {code, message} on every route, never a 5xx.</summary>
public sealed class InvalidTextTests : IDisposable
{
    private readonly CloudFactory _factory = new();

    public void Dispose() => _factory.Dispose();

    // \ud800 is a lone surrogate written as a JSON escape; 0xFF bytes are not UTF-8 at all.
    public static TheoryData<string, string, string> Cases => new()
    {
        { "POST", "/v1/lobbies/query", "{\"filters\":[{\"field\":\"name\",\"op\":\"eq\",\"value\":\"\\ud800\"}]}" },
        { "POST", "/v1/lobbies/query", "{\"filters\":[{\"field\":\"name\",\"op\":\"eq\",\"value\":\"a\xFFz\"}]}" },
        { "POST", "/v1/analytics/events", "{\"events\":[{\"name\":\"x\",\"params\":{\"k\":\"a\xFF\xFEz\"},\"time\":\"2030-01-01T00:00:00Z\"}]}" },
        { "POST", "/v1/analytics/events", "{\"events\":[{\"name\":\"x\",\"params\":{\"k\":\"\\udc00\"},\"time\":\"2030-01-01T00:00:00Z\"}]}" },
        { "POST", "/v1/analytics/events", "{\"events\":[{\"name\":\"x\",\"params\":{\"a\":[{\"\\ud800\":1}]},\"time\":\"2030-01-01T00:00:00Z\"}]}" },
        { "POST", "/v1/analytics/events", "{\"events\":[{\"name\":\"x\\ud800\",\"params\":{},\"time\":\"2030-01-01T00:00:00Z\"}]}" },
        { "POST", "/v1/lobbies", "{\"name\":\"\\ud800\",\"maxPlayers\":4,\"player\":{}}" },
        { "POST", "/v1/lobbies", "{\"name\":\"x\",\"maxPlayers\":4,\"player\":{},\"data\":{\"k\":{\"value\":\"\\udfff\"}}}" },
        { "POST", "/v1/lobbies", "{\"name\":\"x\",\"maxPlayers\":4,\"player\":{},\"data\":{\"\\ud800\":{\"value\":\"v\"}}}" },
        { "POST", "/v1/lobbies", "{\"name\":\"x\",\"maxPlayers\":4,\"player\":{\"data\":{\"skin\":{\"value\":\"\\ud800\"}}}}" },
        { "POST", "/v1/lobbies", "{\"name\":\"a\xC0\xAFz\",\"maxPlayers\":4,\"player\":{}}" },
        { "POST", "/v1/auth/anonymous", "{\"profile\":\"\\ud800\"}" },
        { "POST", "/v1/auth/anonymous", "{\"profile\":\"\xFF\"}" },
        { "POST", "/v1/relay/join", "{\"joinCode\":\"\\ud800\"}" },
        { "POST", "/v1/economy/purchases/virtual", "{\"id\":\"\\ud800\"}" },
        { "POST", "/v1/economy/inventory", "{\"itemId\":\"\\ud800\"}" },
    };

    /// <summary>
    /// In a new case, put a character that is no hex digit after \xNN, as the z does here: C# reads
    /// up to four digits, so \xFFa would be the single character U+0FFA, which Latin-1 cannot hold.
    /// The pair C0 AF is an overlong form of the slash, which UTF-8 forbids.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task InvalidUnicodeIsA400(string method, string path, string body)
    {
        var http = await _factory.SignedInHttpAsync();
        // Latin-1 keeps each \xNN char as that one byte, so the invalid UTF-8 reaches the service as sent.
        var content = new ByteArrayContent(Encoding.Latin1.GetBytes(body));
        // Declares UTF-8, so the body is judged by that encoding and the stray bytes cannot pass
        // as Latin-1 letters.
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        var response = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path) { Content = content });
        var text = await response.Content.ReadAsStringAsync();
        // Asserts a condition and not equality, to have the answer's text in the failure message.
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{(int)response.StatusCode}: {text}");
        Assert.Equal("bad_request", System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("code").GetString());
    }
}
