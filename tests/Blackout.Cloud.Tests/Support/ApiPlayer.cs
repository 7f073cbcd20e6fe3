using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Blackout.Cloud.Tests.Support;

/// <summary>
/// A signed-in player sending raw JSON to the host, for tests of the HTTP surface at its edges. It signs in
/// through the game's own client and reuses whatever bearer that client sends, so it follows the host's
/// sign-in scheme instead of copying it.
/// </summary>
public sealed class ApiPlayer : IDisposable
{
    private readonly CloudServices _client;
    private readonly BearerRelay _handler;
    private readonly HttpClient _http;

    private ApiPlayer(CloudServices client, BearerRelay handler, HttpClient http)
    {
        _client = client;
        _handler = handler;
        _http = http;
    }

    public string Id => _client.Authentication.PlayerId!;

    public static async Task<ApiPlayer> SignInAsync(CloudFactory factory, string profile = "Player")
    {
        var handler = new BearerRelay(factory.Server.CreateHandler());
        var client = factory.NewClient(handler: handler);
        await client.InitializeAsync(new Core.InitializationOptions().SetProfile(profile));
        await client.Authentication.SignInAnonymouslyAsync();
        await client.Economy.SyncConfigurationAsync(); // the first call that carries the bearer
        return new ApiPlayer(client, handler, new HttpClient(handler, disposeHandler: false) { BaseAddress = factory.Server.BaseAddress });
    }

    public async Task<ApiAnswer> SendAsync(HttpMethod method, string path, object? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = JsonContent.Create(body, body.GetType());
        using var response = await _http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var json = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return new ApiAnswer((int)response.StatusCode, json, text);
    }

    public Task<ApiAnswer> GetAsync(string path) => SendAsync(HttpMethod.Get, path);

    public Task<ApiAnswer> PostAsync(string path, object? body = null) => SendAsync(HttpMethod.Post, path, body ?? new { });

    public Task<ApiAnswer> PatchAsync(string path, object body) => SendAsync(HttpMethod.Patch, path, body);

    public void Dispose()
    {
        _http.Dispose();
        _client.Dispose();
        _handler.Dispose();
    }

    /// <summary>Remembers the bearer of the game client's requests and puts it on raw ones that have none.</summary>
    private sealed class BearerRelay(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        private AuthenticationHeaderValue? _bearer;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (request.Headers.Authorization is { } sent)
                _bearer = sent;
            else
                request.Headers.Authorization = _bearer;
            return base.SendAsync(request, cancellationToken);
        }
    }
}

/// <summary>A status and the JSON body, with the refusal code when there is one.</summary>
public sealed record ApiAnswer(int Status, JsonElement Json, string Text)
{
    public string? Code => Json.ValueKind == JsonValueKind.Object && Json.TryGetProperty("code", out var code) ? code.GetString() : null;

    /// <summary>The body, after checking the status; the body is in the failure message otherwise.</summary>
    public JsonElement Expect(int status)
    {
        Assert.True(Status == status, $"expected {status}, got {Status}: {Text}");
        return Json;
    }
}
