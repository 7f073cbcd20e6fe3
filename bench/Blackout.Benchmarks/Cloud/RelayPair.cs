/*
 * Measures a bounce through the relay: the host client sends to the member, whose handler returns
 * the payload to its sender with the same reliability, and the host's handler reports it to the
 * loop. ConnectAsync must finish before RoundTrip; it signs both players in, allocates, joins and
 * connects over UDP. Both clients raise their events from Poll, on the thread that spins.
 */
using System.Text.Json;
using Blackout.Relay.Client;

namespace Blackout.Benchmarks.Cloud;

/// <summary>
/// An allocation's host and one member, each a <see cref="RelayClient"/>, joined through the real host's
/// HTTP routes and connected to its UDP relay: host → relay → member → relay → host.
/// </summary>
internal sealed class RelayPair : IRoundTripper
{
    /// <summary>
    /// The host addresses its sends to this id, and ConnectAsync waits until the same id appears
    /// among the host's peers.
    /// </summary>
    private const ushort MemberId = 1;

    private readonly RelayClient _host = new();
    private readonly RelayClient _member = new();
    private readonly RoundTripLoop _loop;

    public RelayPair()
    {
        _member.DataReceived += (from, payload, reliable) => _member.Send(from, payload, reliable);
        _host.DataReceived += (_, payload, _) => _loop!.Echoed(payload);
        _loop = new RoundTripLoop(payload => _host.Send(MemberId, payload, reliable: false), Poll);
    }

    public int Resends => _loop.Resends;

    public async Task ConnectAsync(LoopbackCloud cloud, bool encrypted, int tickMs)
    {
        // The tick is set on both clients and the relay server before any traffic, so no hop waits
        // on a different interval.
        SendTick.Set(_host, tickMs);
        SendTick.Set(_member, tickMs);
        SendTick.Set(cloud.RelayServer, tickMs);
        using var http = new HttpClient();
        var (_, hostToken) = await cloud.SignInAsync(http, "BenchHost");
        var (_, memberToken) = await cloud.SignInAsync(http, "BenchMember");
        var allocation = await cloud.PostAsync(http, "/v1/relay/allocations", new { maxConnections = 2 }, hostToken);
        // The host's token creates the allocation and its join code; the member's own token then
        // redeems that code.
        var allocationId = allocation.GetProperty("allocationId").GetString()!;
        var code = await cloud.PostAsync(http, $"/v1/relay/allocations/{allocationId}/joincode", null, hostToken);
        var joined = await cloud.PostAsync(http, "/v1/relay/join", new { joinCode = code.GetProperty("joinCode").GetString() }, memberToken);

        var type = encrypted ? "dtls" : "udp";
        _host.ConnectAsHost(Endpoint(allocation, type));
        if (!Spin.Until(() => _host.State == RelayConnectionState.Started, Poll, 10_000))
            throw new TimeoutException($"The relay host did not start ({_host.State}).");
        _member.ConnectAsMember(Endpoint(joined, type));
        // Both views must agree: a started member that the host does not list yet could not be
        // sent to.
        if (!Spin.Until(() => _member.State == RelayConnectionState.Started && _host.Peers.Contains(MemberId), Poll, 10_000))
            throw new TimeoutException($"The relay member did not join ({_member.State}).");
        // Stops setup if either client's encryption differs from the request, so plain and sealed
        // results cannot be mixed up.
        if (_host.IsEncrypted != encrypted || _member.IsEncrypted != encrypted)
            throw new InvalidOperationException("The relay clients did not take the requested connection type.");
    }

    /// <summary>
    /// Builds an endpoint from either the allocation or the join answer, which share this shape.
    /// Only hostKey may be absent, giving null; any other missing property throws.
    /// </summary>
    private static RelayEndpoint Endpoint(JsonElement answer, string type)
    {
        var relay = answer.GetProperty("relay");
        return new RelayEndpoint(
            relay.GetProperty("host").GetString()!,
            relay.GetProperty("port").GetInt32(),
            Guid.Parse(answer.GetProperty("allocationId").GetString()!),
            Convert.FromBase64String(answer.GetProperty("connectionData").GetString()!),
            type,
            answer.TryGetProperty("hostKey", out var hostKey) ? Convert.FromBase64String(hostKey.GetString()!) : null);
    }

    public void RoundTrip() => _loop.Run();

    private void Poll()
    {
        _member.PollEvents();
        _host.PollEvents();
    }

    public void Dispose()
    {
        _member.Dispose();
        _host.Dispose();
    }
}
