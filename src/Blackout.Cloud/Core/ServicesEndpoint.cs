namespace Blackout.Cloud.Core;

/// <summary>Finds out whether a services host answers at an address (its GET /healthz).</summary>
public static class ServicesEndpoint
{
    /// <summary>The default address: the embedded host on this machine.</summary>
    public static Uri Default { get; } = new("http://127.0.0.1:7700/");

    /// <summary>True when GET /healthz at <paramref name="baseAddress"/> answers 200 within <paramref name="timeout"/> (1 s by default); never throws for an absent host.</summary>
    public static async Task<bool> IsAliveAsync(Uri baseAddress, TimeSpan? timeout = null, CancellationToken cancellationToken = default)
    {
        using var client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(1) };
        try
        {
            using var response = await client.GetAsync(new Uri(baseAddress, "/healthz"), cancellationToken);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancellationToken.IsCancellationRequested)
        {
            return false;
        }
    }
}
