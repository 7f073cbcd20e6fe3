using Blackout.Cloud.Core;

namespace Blackout.Cloud.Relay;

/// <summary>The cloud relay service: allocations and join codes. The UDP side is Blackout.Net's RelayClient, given the allocation's endpoint data.</summary>
public sealed class RelayServiceClient
{
    private readonly CloudHttp _http;

    internal RelayServiceClient(CloudHttp http) => _http = http;

    /// <summary>Reserves a relay place for a host and <paramref name="maxConnections"/> members; <paramref name="region"/> is accepted and ignored (one region).</summary>
    public Task<Allocation> CreateAllocationAsync(int maxConnections, string? region = null) =>
        Call<Allocation>("/v1/relay/allocations", new { maxConnections, region });

    /// <summary>The code members type to join the allocation: nine letters and digits, the same on every call for one allocation.</summary>
    /// <exception cref="RelayServiceException">With code "not_owner" for anyone but the allocation's creator, "allocation_not_found" once it is freed.</exception>
    public async Task<string> GetJoinCodeAsync(Guid allocationId) =>
        (await Call<JoinCodeAnswer>($"/v1/relay/allocations/{allocationId}/joincode", null)).JoinCode;

    /// <exception cref="RelayServiceException">With code "join_code_not_found" for an empty, unknown or freed code.</exception>
    public Task<JoinAllocation> JoinAllocationAsync(string joinCode) =>
        Call<JoinAllocation>("/v1/relay/join", new { joinCode });

    private async Task<T> Call<T>(string path, object? body)
    {
        try
        {
            return await _http.SendAsync<T>(HttpMethod.Post, path, body);
        }
        catch (CloudServiceException e)
        {
            throw new RelayServiceException(e);
        }
    }

    private sealed record JoinCodeAnswer(string JoinCode);
}
