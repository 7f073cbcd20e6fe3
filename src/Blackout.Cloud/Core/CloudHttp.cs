using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Blackout.Cloud.Core;

/// <summary>
/// The HTTP channel all facades share: JSON bodies, the access token as bearer, every failure turned into
/// a <see cref="CloudServiceException"/>. Awaits here do not leave the caller's context, so a facade
/// called on the main thread continues (and raises its events) on the main thread.
/// The access token is renewed through <see cref="Renew"/> shortly before it runs out, and once more when a
/// request is answered 401 anyway (a clock that drifted, a restarted service), then the request is sent again.
/// </summary>
internal sealed class CloudHttp : IDisposable
{
    internal static readonly JsonSerializerOptions Json = CreateJson();

    private readonly HttpClient _client;
    private readonly TimeProvider _time;
    private readonly SemaphoreSlim _renewing = new(1, 1);
    private DateTimeOffset _renewAt = DateTimeOffset.MaxValue;

    public CloudHttp(Uri baseAddress, HttpMessageHandler? handler, TimeProvider? time = null)
    {
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _client.BaseAddress = baseAddress;
        _client.Timeout = TimeSpan.FromSeconds(15);
        _time = time ?? TimeProvider.System;
    }

    public string? AccessToken { get; private set; }

    /// <summary>Gets a fresh access token (signs in again with the stored session token) and hands it to <see cref="SetAccessToken"/>.</summary>
    public Func<CancellationToken, Task>? Renew { get; set; }

    /// <summary>Takes a token valid for <paramref name="expiresIn"/> seconds; renewal is due a fifth of that (at most a minute) before the end.</summary>
    public void SetAccessToken(string token, int expiresIn)
    {
        var lifetime = TimeSpan.FromSeconds(Math.Max(expiresIn, 1));
        var margin = TimeSpan.FromTicks(Math.Min(lifetime.Ticks / 5, TimeSpan.FromMinutes(1).Ticks));
        AccessToken = token;
        _renewAt = _time.GetUtcNow() + lifetime - margin;
    }

    public Uri BaseAddress => _client.BaseAddress!;

    public async Task<T> SendAsync<T>(HttpMethod method, string path, object? body, CancellationToken cancellationToken = default)
    {
        using var response = await SendRawAsync(method, path, body, cancellationToken);
        try
        {
            return await response.Content.ReadFromJsonAsync<T>(Json, cancellationToken)
                ?? throw new CloudServiceException((int)response.StatusCode, "bad_answer", "The service answered with an empty body.");
        }
        catch (JsonException e)
        {
            throw new CloudServiceException((int)response.StatusCode, "bad_answer", "The service's answer could not be read: " + e.Message, e);
        }
    }

    public async Task SendAsync(HttpMethod method, string path, object? body, CancellationToken cancellationToken = default)
    {
        using var response = await SendRawAsync(method, path, body, cancellationToken);
    }

    private async Task<HttpResponseMessage> SendRawAsync(HttpMethod method, string path, object? body, CancellationToken cancellationToken)
    {
        var renewable = Renew is not null && !path.StartsWith("/v1/auth/", StringComparison.Ordinal);
        if (renewable && AccessToken is { } current && _time.GetUtcNow() >= _renewAt)
        {
            try
            {
                await RenewAsync(current, cancellationToken);
            }
            catch (CloudServiceException)
            {
                // The token may still have a little while to run: try with it, the 401 path renews again.
            }
        }
        var token = AccessToken;
        var response = await SendOnceAsync(method, path, body, token, cancellationToken);
        if (response.StatusCode == HttpStatusCode.Unauthorized && renewable && token is not null)
        {
            response.Dispose();
            await RenewAsync(token, cancellationToken);
            response = await SendOnceAsync(method, path, body, AccessToken, cancellationToken);
        }
        if (response.IsSuccessStatusCode)
            return response;
        using (response)
        {
            var status = (int)response.StatusCode;
            ErrorAnswer? error = null;
            try
            {
                error = await response.Content.ReadFromJsonAsync<ErrorAnswer>(Json, cancellationToken);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException)
            {
            }
            throw new CloudServiceException(status, error?.Code ?? DefaultCode(response.StatusCode), error?.Message ?? $"The service refused the request ({status}).");
        }
    }

    private async Task<HttpResponseMessage> SendOnceAsync(HttpMethod method, string path, object? body, string? token, CancellationToken cancellationToken)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null)
            request.Content = JsonContent.Create(body, body.GetType(), options: Json);
        try
        {
            return await _client.SendAsync(request, cancellationToken);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancellationToken.IsCancellationRequested)
        {
            throw new CloudServiceException(0, "network", $"The cloud services at {BaseAddress} could not be reached: {e.Message}", e);
        }
    }

    /// <summary>One renewal at a time; callers that waited behind it find <paramref name="stale"/> replaced and go on.</summary>
    private async Task RenewAsync(string stale, CancellationToken cancellationToken)
    {
        await _renewing.WaitAsync(cancellationToken);
        try
        {
            if (AccessToken == stale)
                await Renew!(cancellationToken);
        }
        finally
        {
            _renewing.Release();
        }
    }

    private static string DefaultCode(HttpStatusCode status) => status switch
    {
        HttpStatusCode.BadRequest => "bad_request",
        HttpStatusCode.Unauthorized => "unauthorized",
        HttpStatusCode.Forbidden => "forbidden",
        HttpStatusCode.NotFound => "not_found",
        HttpStatusCode.Conflict => "conflict",
        HttpStatusCode.TooManyRequests => "too_many_requests",
        _ => "service_error",
    };

    private static JsonSerializerOptions CreateJson()
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.Web);
        options.Converters.Add(new JsonStringEnumConverter(JsonNamingPolicy.CamelCase));
        return options;
    }

    public void Dispose()
    {
        _client.Dispose();
        _renewing.Dispose();
    }

    private sealed record ErrorAnswer(string? Code, string? Message);
}
