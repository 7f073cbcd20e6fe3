/*
 * Tests the relay as the game uses it, from creating an allocation to exchanging messages, and the
 * encryption of its frames. In the session tests a signed-in host creates an allocation, a member
 * obtains connection data for it, and RelayClient peers connect over UDP while the test pumps
 * their events. The host must have started before a member connects, or the member is refused.
 * Idle timeouts are tested by advancing the factory's clock and calling the server's sweep. The
 * RelayCrypto tests need no server and work on byte arrays alone.
 */
using System.Reflection;
using Blackout.Cloud.Relay;
using Blackout.Cloud.Server.Relay;
using Blackout.Cloud.Tests.Support;
using Blackout.Relay.Client;

namespace Blackout.Cloud.Tests.Relay;

/// <summary>The relay routes in process, and the UDP relay on a real loopback socket with the game's RelayClient.</summary>
public sealed class RelayTests : IDisposable
{
    /// <summary>
    /// Each case gets its own server, because xUnit builds the class anew for each one. Counts such
    /// as LiveAllocations therefore cover only the test's own allocations.
    /// </summary>
    private readonly CloudFactory _factory = new();

    public void Dispose() => _factory.Dispose();

    /// <summary>
    /// Only the clients passed in are pumped. One that is left out raises no events during the
    /// wait.
    /// </summary>
    private static Task PumpUntil(Func<bool> done, params RelayClient[] clients) => RelayPump.Until(done, clients);

    [Fact]
    public async Task JoinCodesAreShortUnambiguousAndResolveOnlyLiveAllocations()
    {
        using var host = await _factory.SignedInAsync("Host");
        using var other = await _factory.SignedInAsync("Other");
        var a = await host.Relay.CreateAllocationAsync(4);
        var b = await host.Relay.CreateAllocationAsync(4);
        var codeA = await host.Relay.GetJoinCodeAsync(a.AllocationId);
        var codeB = await host.Relay.GetJoinCodeAsync(b.AllocationId);
        // Asking again gives the same code, so a host may fetch it repeatedly without invalidating
        // what it has already shared.
        Assert.Equal(codeA, await host.Relay.GetJoinCodeAsync(a.AllocationId));
        Assert.NotEqual(codeA, codeB);
        // Nine characters from an alphabet without I, L, O, 0 and 1, which are easily confused
        // when read aloud or typed.
        Assert.Matches("^[ABCDEFGHJKMNPQRSTUVWXYZ23456789]{9}$", codeA);
        // Only the player who created an allocation may ask for its code; any other gets 403.
        Assert.Equal(403, (await Assert.ThrowsAsync<RelayServiceException>(() => other.Relay.GetJoinCodeAsync(a.AllocationId))).Status);

        // Codes are accepted in lower case too.
        var joined = await other.Relay.JoinAllocationAsync(codeA.ToLowerInvariant());
        Assert.Equal(a.AllocationId, joined.AllocationId);
        Assert.Equal(a.ConnectionData, joined.ConnectionData);
        Assert.Equal(_factory.Service<RelayServer>().Port, joined.Relay.Port);
        // An empty code gets the same answer as an unknown one.
        Assert.Equal("join_code_not_found", (await Assert.ThrowsAsync<RelayServiceException>(() => other.Relay.JoinAllocationAsync(""))).Code);

        // No host ever connects: both allocations are freed once idle, and their codes stop resolving.
        _factory.Time.Advance(TimeSpan.FromSeconds(61));
        // 61 s is just past the 60 s idle timeout. The explicit sweep frees the allocations at
        // this point instead of whenever a timer would.
        _factory.Service<RelayServer>().SweepIdle();
        Assert.Equal(404, (await Assert.ThrowsAsync<RelayServiceException>(() => other.Relay.JoinAllocationAsync(codeA))).Status);
        // Even the owner gets 404 now, because the allocation itself is gone and not just its
        // code.
        Assert.Equal(404, (await Assert.ThrowsAsync<RelayServiceException>(() => host.Relay.GetJoinCodeAsync(b.AllocationId))).Status);
    }

    [Theory]
    [InlineData("dtls")]
    [InlineData("udp")]
    public async Task HostAndMemberExchangeReliableAndUnreliableMessages(string connectionType)
    {
        // The pair is signed in and has traded the join code, but nothing is connected to the UDP
        // relay yet.
        using var pair = await JoinedAllocation.CreateAsync(_factory);
        var (_, memberCloud, allocation, code, joined) = pair;

        using var host = new RelayClient();
        using var member = new RelayClient();
        var hostSaw = new List<string>();
        var memberSaw = new List<string>();
        host.PeerConnected += id => hostSaw.Add("joined " + id);
        host.PeerDisconnected += id => hostSaw.Add("left " + id);
        // Entries read "1:R:text" or "1:U:text", so the log also shows whether the reliable flag
        // survived the trip.
        host.DataReceived += (id, payload, reliable) => hostSaw.Add($"{id}:{(reliable ? "R" : "U")}:{System.Text.Encoding.UTF8.GetString(payload)}");
        member.PeerConnected += id => memberSaw.Add("joined " + id);
        member.DataReceived += (id, payload, reliable) => memberSaw.Add($"{id}:{(reliable ? "R" : "U")}:{System.Text.Encoding.UTF8.GetString(payload)}");

        host.ConnectAsHost(allocation.HostEndpoint(connectionType));
        await PumpUntil(() => host.State == RelayConnectionState.Started, host);
        Assert.Equal(0, host.LocalPeerId);
        // Only "dtls" turns encryption on. Everything else in this test must behave the same for
        // both connection types.
        Assert.Equal(connectionType == "dtls", host.IsEncrypted);

        member.ConnectAsMember(joined.MemberEndpoint(connectionType));
        // The member's start and the host's notice of it arrive separately, so both are awaited
        // before the logs are compared.
        await PumpUntil(() => member.State == RelayConnectionState.Started && hostSaw.Contains("joined 1"), host, member);
        Assert.Equal(1, member.LocalPeerId);
        Assert.Equal(["joined 0"], memberSaw);

        Assert.True(host.Send(1, "hello member"u8, reliable: true));
        Assert.True(member.Send(0, "hello host"u8, reliable: true));
        // A member can address only the host, and the refusal comes straight from Send as its
        // return value.
        Assert.False(member.Send(2, "nobody"u8, reliable: true));
        // Each log holds its "joined" entry and one message by now, which is why the messages are
        // read at index 1.
        await PumpUntil(() => memberSaw.Count == 2 && hostSaw.Count == 2, host, member);
        Assert.Equal("0:R:hello member", memberSaw[1]);
        Assert.Equal("1:R:hello host", hostSaw[1]);

        // Unreliable on loopback: resend until one gets through.
        await PumpUntil(() =>
        {
            member.Send(0, "tick"u8, reliable: false);
            return hostSaw.Contains("1:U:tick");
        }, host, member);

        member.Disconnect();
        // The client stops as soon as it disconnects itself, without being pumped. The host learns
        // of it only through the relay, hence the wait that follows.
        Assert.Equal(RelayConnectionState.Stopped, member.State);
        await PumpUntil(() => hostSaw.Contains("left 1"), host, member);
    }

    [Fact]
    public async Task PeerWithAWrongSecretIsRefused()
    {
        using var hostCloud = await _factory.SignedInAsync("Host");
        var allocation = await hostCloud.Relay.CreateAllocationAsync(3);
        using var host = new RelayClient();
        host.ConnectAsHost(allocation.HostEndpoint());
        await PumpUntil(() => host.State == RelayConnectionState.Started, host);
        var joinedEvents = 0;
        host.PeerConnected += _ => joinedEvents++;

        // Works on a copy, because the allocation's own data is needed intact for the second host
        // below.
        var wrong = allocation.ConnectionData.ToArray();
        wrong[0] ^= 0xFF;
        using var intruder = new RelayClient();
        RelayDisconnectReason? refused = null;
        intruder.DisconnectedFromRelay += r => refused = r;
        intruder.ConnectAsMember(new RelayEndpoint(allocation.Relay.Host, allocation.Relay.Port, allocation.AllocationId, wrong));
        await PumpUntil(() => refused is not null, host, intruder);

        Assert.Equal(RelayDisconnectReason.BadProof, refused);
        Assert.Equal(RelayConnectionState.Stopped, intruder.State);
        // A refused peer must not show up at the host, not even briefly.
        Assert.Equal(0, joinedEvents);

        // A second host on the same allocation is refused too, even with the right secret.
        using var second = new RelayClient();
        RelayDisconnectReason? taken = null;
        second.DisconnectedFromRelay += r => taken = r;
        // This endpoint is the one the first host used, so its place being taken is the only
        // ground for refusal.
        second.ConnectAsHost(allocation.HostEndpoint());
        await PumpUntil(() => taken is not null, host, second);
        Assert.Equal(RelayDisconnectReason.HostTaken, taken);
    }

    [Fact]
    public async Task ASilentRoomKeepsItsAllocationPastTheIdleTimeoutWhileItsPeersLive()
    {
        using var hostCloud = await _factory.SignedInAsync("Host");
        using var memberCloud = await _factory.SignedInAsync("Member");
        var allocation = await hostCloud.Relay.CreateAllocationAsync(4);
        var code = await hostCloud.Relay.GetJoinCodeAsync(allocation.AllocationId);
        using var host = new RelayClient();
        using var member = new RelayClient();
        host.ConnectAsHost(allocation.HostEndpoint());
        await PumpUntil(() => host.State == RelayConnectionState.Started, host);
        member.ConnectAsMember((await memberCloud.Relay.JoinAllocationAsync(code)).MemberEndpoint());
        await PumpUntil(() => member.State == RelayConnectionState.Started, host, member);

        // 75 s of no game data (past the default 60 s idle timeout) in three steps; between them the
        // transports' pings (one a second) go on.
        var relay = _factory.Service<RelayServer>();
        // The order within a step matters. The clock jumps first, then 2.5 s of real pumping lets
        // at least one ping arrive and count as activity at the new time, and only then does the
        // sweep look. Without the pumping, the third sweep would find the room 75 s idle and free
        // it.
        for (var step = 0; step < 3; step++)
        {
            _factory.Time.Advance(TimeSpan.FromSeconds(25));
            await RelayPump.For(TimeSpan.FromSeconds(2.5), host, member);
            relay.SweepIdle();
        }

        Assert.Equal(1, relay.LiveAllocations);
        Assert.Equal(RelayConnectionState.Started, host.State);
        Assert.Equal(RelayConnectionState.Started, member.State);
        Assert.Equal(allocation.AllocationId, (await memberCloud.Relay.JoinAllocationAsync(code)).AllocationId);
    }

    [Fact]
    public async Task HostLeavingFreesTheAllocationAndDisconnectsMembers()
    {
        using var pair = await JoinedAllocation.CreateAsync(_factory);
        var (_, memberCloud, allocation, code, joined) = pair;

        // A member that comes before the host is turned away, but the allocation survives and the
        // same join data works later.
        using var early = new RelayClient();
        RelayDisconnectReason? earlyReason = null;
        early.DisconnectedFromRelay += r => earlyReason = r;
        early.ConnectAsMember(joined.MemberEndpoint());
        await PumpUntil(() => earlyReason is not null, early);
        Assert.Equal(RelayDisconnectReason.HostAbsent, earlyReason);

        using var host = new RelayClient();
        using var member = new RelayClient();
        RelayDisconnectReason? memberReason = null;
        member.DisconnectedFromRelay += r => memberReason = r;
        host.ConnectAsHost(allocation.HostEndpoint());
        await PumpUntil(() => host.State == RelayConnectionState.Started, host);
        member.ConnectAsMember(joined.MemberEndpoint());
        await PumpUntil(() => member.State == RelayConnectionState.Started, host, member);

        host.Disconnect();
        // The host has already gone, so only the member needs pumping to hear the news.
        await PumpUntil(() => memberReason is not null, member);
        Assert.Equal(RelayDisconnectReason.HostLeft, memberReason);
        // The allocation is gone at once, with no sweep and no advance of the clock.
        Assert.Equal(0, _factory.Service<RelayServer>().LiveAllocations);
        Assert.Equal("join_code_not_found", (await Assert.ThrowsAsync<RelayServiceException>(() => memberCloud.Relay.JoinAllocationAsync(code))).Code);
    }

    [Fact]
    public void TamperedMisaddressedAndReplayedFramesAreDropped()
    {
        var secret = new byte[32];
        secret[5] = 7;
        var allocation = Guid.NewGuid();
        // All three share the secret and the allocation and differ only in Self, so a refusal
        // among them comes from the addressing and not from the key.
        using var host = new RelayCrypto(secret, allocation) { Self = 0 };
        using var member = new RelayCrypto(secret, allocation) { Self = 1 };
        using var other = new RelayCrypto(secret, allocation) { Self = 2 };
        var sealedFrame = new byte[5 + RelayCrypto.Overhead];
        host.Seal(1, "hello"u8, sealedFrame);
        var plain = new byte[5];

        var tampered = sealedFrame.ToArray();
        tampered[10] ^= 1;
        Assert.False(member.TryOpen(0, tampered, plain));
        Assert.False(other.TryOpen(0, sealedFrame, plain)); // addressed to peer 1
        // The sender is bound into the seal: the host's frame does not open when peer 3 is named
        // as its source.
        Assert.False(member.TryOpen(3, sealedFrame, plain)); // claims another sender
        // This is the member's third try at the same counter. It succeeds because the refused
        // attempts did not mark the counter as used; otherwise a forged frame could block the real
        // one.
        Assert.True(member.TryOpen(0, sealedFrame, plain));
        Assert.Equal("hello"u8.ToArray(), plain);
        Assert.False(member.TryOpen(0, sealedFrame, plain)); // replay

        // Out-of-order unreliable frames within the window still open, once each.
        var second = new byte[5 + RelayCrypto.Overhead];
        var third = new byte[5 + RelayCrypto.Overhead];
        host.Seal(1, "two!!"u8, second);
        host.Seal(1, "three"u8, third);
        // The frames carry counters 2 and 3. Opening 3 first makes it the newest, and 2 still
        // opens because it lies within the window and has not been seen, but only once.
        Assert.True(member.TryOpen(0, third, plain));
        Assert.True(member.TryOpen(0, second, plain));
        Assert.False(member.TryOpen(0, second, plain));

        using var wrongKey = new RelayCrypto(new byte[32], allocation) { Self = 1 };
        // This instance has not opened the frame before, so the refusal cannot be the replay
        // check.
        Assert.False(wrongKey.TryOpen(0, sealedFrame, plain));
    }

    // A sealed frame starts with its counter's low 32 bits, little-endian, and is 20 bytes longer than the payload.
    [Fact]
    public void A_sealed_frame_carries_four_bytes_of_counter_and_a_sixteen_byte_tag()
    {
        var allocation = Guid.NewGuid();
        using var host = new RelayCrypto(new byte[32], allocation) { Self = 0 };
        var frame = new byte[3 + RelayCrypto.Overhead];
        // Seal returns the length it wrote: 3 bytes of payload and 20 of overhead make 23. The
        // counter starts at 1, not 0.
        Assert.Equal(23, host.Seal(1, "abc"u8, frame));
        Assert.Equal([1, 0, 0, 0], frame[..4]);
        // The same text to the same peer gets the next counter, so no two frames to it share one.
        host.Seal(1, "abc"u8, frame);
        Assert.Equal([2, 0, 0, 0], frame[..4]);
    }

    // The receiver rebuilds the whole counter nearest the newest it opened, across the 32-bit wrap both ways.
    [Theory]
    [InlineData(0UL, 1U, 1UL)]
    [InlineData(100UL, 90U, 90UL)]
    [InlineData(0xFFFF_FFF0UL, 0x10U, 0x1_0000_0010UL)]
    [InlineData(0x1_0000_0010UL, 0xFFFF_FFF0U, 0xFFFF_FFF0UL)]
    [InlineData(0x5_0000_0000UL, 0x7FFF_FFFFU, 0x5_7FFF_FFFFUL)]
    public void The_counter_is_rebuilt_nearest_the_newest(ulong highest, uint low, ulong expected)
        => Assert.Equal(expected, RelayCrypto.Reconstruct(highest, low));
}
