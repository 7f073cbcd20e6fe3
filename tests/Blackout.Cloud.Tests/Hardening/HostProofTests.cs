/*
 * Lets a player who joined by code try to take the host role of a relay allocation, then connects
 * the real host and a member. The join goes over raw HTTP so that the exact answer can be searched
 * for the host key. The order matters: the impostors come while the host role is still free, so
 * their refusal is due to the proof and not to a role already taken.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Blackout.Cloud.Tests.Support;
using Blackout.Relay.Client;

namespace Blackout.Cloud.Tests.Hardening;

/// <summary>A member that knows the code, and so the shared secret, cannot take the host role before the real host.</summary>
public sealed class HostProofTests : IDisposable
{
    private readonly CloudFactory _factory = new();

    public void Dispose() => _factory.Dispose();

    private static Task PumpUntil(Func<bool> done, params RelayClient[] clients) => RelayPump.Until(done, clients);

    [Fact]
    public async Task OnlyTheCreatorsKeyTakesTheHostRole()
    {
        using var hostCloud = await _factory.SignedInAsync("Host");
        var allocation = await hostCloud.Relay.CreateAllocationAsync(3);
        var code = await hostCloud.Relay.GetJoinCodeAsync(allocation.AllocationId);

        // What a member learns from the join: everything but the host key.
        var memberHttp = await _factory.SignedInHttpAsync("Member");
        var answer = await (await memberHttp.PostAsJsonAsync("/v1/relay/join", new { joinCode = code })).Content.ReadFromJsonAsync<JsonElement>();
        Assert.False(answer.TryGetProperty("hostKey", out _));
        // Searches the whole text as well, since the key could also sit under another name or
        // deeper in the answer.
        Assert.DoesNotContain(Convert.ToBase64String(allocation.HostKey), answer.GetRawText());
        var secret = Convert.FromBase64String(answer.GetProperty("connectionData").GetString()!);

        // Tries no key at all, then two values a member does hold: the shared secret and the
        // allocation id.
        foreach (var posed in new byte[]?[] { null, secret, allocation.AllocationId.ToByteArray() })
        {
            using var impostor = new RelayClient();
            RelayDisconnectReason? refused = null;
            impostor.DisconnectedFromRelay += r => refused = r;
            impostor.ConnectAsHost(new RelayEndpoint(allocation.Relay.Host, allocation.Relay.Port, allocation.AllocationId, secret, "dtls", posed));
            // Also stops if the impostor gets in; refused is then still null and the next line
            // fails at once.
            await PumpUntil(() => refused is not null || impostor.State == RelayConnectionState.Started, impostor);
            Assert.Equal(RelayDisconnectReason.BadProof, refused);
        }

        using var host = new RelayClient();
        host.ConnectAsHost(allocation.HostEndpoint());
        await PumpUntil(() => host.State == RelayConnectionState.Started, host);
        Assert.True(host.IsHost);

        using var member = new RelayClient();
        member.ConnectAsMember(new RelayEndpoint(allocation.Relay.Host, allocation.Relay.Port, allocation.AllocationId, secret));
        await PumpUntil(() => member.State == RelayConnectionState.Started && host.Peers.Count == 1, host, member);
    }
}
