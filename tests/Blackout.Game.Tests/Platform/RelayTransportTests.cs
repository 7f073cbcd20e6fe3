using System.Diagnostics;
using Blackout.Cloud;
using Blackout.Cloud.Authentication;
using Blackout.Cloud.Core;
using Blackout.Cloud.Relay;
using Blackout.Game.Tests.Support;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Platform;

/// <summary>
/// The framework over the relay transport against the real services host on loopback: a host and a member,
/// each a peer of its own, connected by an allocation and its join code as the lobby flow does it.
/// </summary>
[Collection(nameof(RelayTransportTests))]
public sealed class RelayTransportTests : IDisposable
{
    private readonly LoopbackServices _cloud = new("relay");

    public void Dispose() => _cloud.Dispose();

    private async Task<CloudServices> SignedIn(string profile)
    {
        var services = new CloudServices(_cloud.Url, new MemorySessionTokenStore(), Path.Combine(_cloud.Directory, profile + ".jsonl"));
        await services.InitializeAsync(new InitializationOptions().SetProfile(profile));
        await services.Authentication.SignInAnonymouslyAsync();
        return services;
    }

    private static void PumpUntil(Func<bool> condition, string what, params PeerHost[] peers)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "timed out waiting for " + what);
            foreach (var peer in peers) peer.Step(1f / 60f);
            Thread.Sleep(2);
        }
    }

    // A member that tries before the host is on the relay is refused and reports its client stopped (so the
    // lobby poll tries again); once the host's server runs, with its own client in host mode, the member
    // connects, sees a spawned object with its value and a later change, and is dropped when the host stops,
    // which frees the allocation. The one test that plays the framework over the relay's real sockets.
    [Fact]
    public async Task Host_and_member_connect_through_the_relay_and_synchronize_an_object()
    {
        using var hostCloud = await SignedIn("Host");
        using var memberCloud = await SignedIn("Member");
        var allocation = await hostCloud.Relay.CreateAllocationAsync(4);
        var code = await hostCloud.Relay.GetJoinCodeAsync(allocation.AllocationId);
        var joined = await memberCloud.Relay.JoinAllocationAsync(code);
        var (relayHost, relayPort, allocationId, secret, hostKey) = (allocation.Relay.Host, allocation.Relay.Port, allocation.AllocationId, allocation.ConnectionData, allocation.HostKey);
        var (memberHost, memberPort, memberAllocation, memberSecret, keyId) = (joined.Relay.Host, joined.Relay.Port, joined.AllocationId, joined.ConnectionData, joined.HostConnectionData);

        var scenario = typeof(RelayTransportTests).Assembly;
        using var host = new PeerHost("host", scenario);
        using var member = new PeerHost("member", scenario);
        host.Run(RelayPeer.Create);
        member.Run(RelayPeer.Create);

        member.Run(() => RelayPeer.StartMember(memberHost, memberPort, memberAllocation, memberSecret, keyId));
        Assert.Equal("Starting", member.Run(() => RelayPeer.RelayClientState));
        PumpUntil(() => member.Run(() => RelayPeer.RelayClientState) == "Stopped", "the early member's refusal", member);
        Assert.Equal("HostAbsent", member.Run(() => RelayPeer.LastDisconnectReason));

        host.Run(() => RelayPeer.StartHost(relayHost, relayPort, allocationId, secret, hostKey));
        Assert.False(host.Run(() => RelayPeer.ServerStarted));
        PumpUntil(() => host.Run(() => RelayPeer.ServerStarted), "the host's server", host);
        Assert.True(host.Run(RelayPeer.StartHostClient));
        Assert.True(host.Run(() => RelayPeer.ClientStarted));
        var id = host.Run(() => RelayPeer.SpawnBeacon(7));

        member.Run(() => RelayPeer.StartMember(memberHost, memberPort, memberAllocation, memberSecret, keyId));
        PumpUntil(() => member.Run(() => RelayPeer.SeenLevel(id)) == 7, "the spawn on the member", host, member);
        Assert.Equal(1, host.Run(() => RelayPeer.RemoteClients));
        host.Run(() => RelayPeer.SetLevel(id, 42));
        PumpUntil(() => member.Run(() => RelayPeer.SeenLevel(id)) == 42, "the change on the member", host, member);
        Assert.Equal(42, host.Run(() => RelayPeer.SeenLevel(id)));

        host.Run(RelayPeer.StopServer);
        PumpUntil(() => member.Run(() => RelayPeer.RelayClientState) == "Stopped" && !member.Run(() => RelayPeer.ClientStarted), "the member's drop", host, member);
        Assert.Equal("Stopped", host.Run(() => RelayPeer.RelayClientState));
        Assert.Equal("join_code_not_found", (await Assert.ThrowsAsync<RelayServiceException>(() => memberCloud.Relay.JoinAllocationAsync(code))).Code);
        Assert.Empty(host.Run(() => PeerAgent.Errors()));
        Assert.Empty(member.Run(() => PeerAgent.Errors()));
    }
}
