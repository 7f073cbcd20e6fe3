using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Blackout.Cloud.Core;

/// <summary>
/// The HTTP channel all facades share: JSON bodies, the session token as bearer, every failure turned into
/// a <see cref="CloudServiceException"/>. Awaits here do not leave the caller's context, so a facade
/// called on the main thread continues (and raises its events) on the main thread.
/// </summary>
internal sealed class CloudHttp : IDisposable
{
    internal static readonly JsonSerializerOptions Json = CreateJson();

    private readonly HttpClient _client;

    public CloudHttp(Uri baseAddress, HttpMessageHandler? handler)
    {
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _client.BaseAddress = baseAddress;
        _client.Timeout = TimeSpan.FromSeconds(15);
    }

    public string? SessionToken { get; set; }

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
        using var request = new HttpRequestMessage(method, path);
        if (SessionToken is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", SessionToken);
        if (body is not null)
            request.Content = JsonContent.Create(body, body.GetType(), options: Json);
        HttpResponseMessage response;
        try
        {
            response = await _client.SendAsync(request, cancellationToken);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancellationToken.IsCancellationRequested)
        {
            throw new CloudServiceException(0, "network", $"The cloud services at {BaseAddress} could not be reached: {e.Message}", e);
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

    public void Dispose() => _client.Dispose();

    private sealed record ErrorAnswer(string? Code, string? Message);
}
