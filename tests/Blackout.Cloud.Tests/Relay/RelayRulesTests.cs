/*
 * Starts a relay through CloudFactory, connects peers over loopback UDP and checks whom it admits,
 * which frames it forwards and when it frees an allocation. Many tests begin with HostedAsync,
 * which creates an allocation, resolves its join code and connects a RelayClient as host; the
 * Hosted it returns carries the member's join data and a growing log of what the host heard.
 * Members then join as a RelayClient or as a RawRelayPeer, which must ask for a challenge, build
 * its connect data around the cookie and only then connect. A wait makes progress only for the
 * peers whose poll it is given. Lifetimes are tested by advancing the factory's clock by hand.
 */
using System.Buffers.Binary;
using System.Text;
using Blackout.Cloud.Relay;
using Blackout.Cloud.Server.Relay;
using Blackout.Cloud.Tests.Support;
using Blackout.Relay.Client;
using Blackout.Relay.Protocol;
using LiteNetLib;

namespace Blackout.Cloud.Tests.Relay;

/// <summary>
/// Admission and routing rules of the UDP relay, seen by real peers on loopback: the game's RelayClient as
/// the host (and as well-behaved members), and members that speak the protocol by hand to replay, forge or
/// misaddress. Members connect with what the join code gives them, as the game's members do.
/// </summary>
public sealed class RelayRulesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each case, so peer ids, allocations and the
    /// clock start afresh and the tests can expect exact ids.
    /// </summary>
    private readonly CloudFactory _factory = new();
    /// <summary>
    /// Kept in order of creation, which Dispose relies on.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    /// <summary>
    /// Clients and peers go before the factory whose server they talk to. One test disposes the
    /// factory itself, so a second Dispose of it must do no harm.
    /// </summary>
    public void Dispose()
    {
        // Called as a static method because List has a Reverse of its own, which turns the list
        // round in place and returns nothing to loop over.
        foreach (var owned in Enumerable.Reverse(_owned))
            owned.Dispose();
        _factory.Dispose();
    }

    /// <summary>
    /// Returns the same object so that creation can sit inside a longer expression. It serves
    /// objects that outlive the method creating them, where a using declaration would close them
    /// too early.
    /// </summary>
    private T Own<T>(T disposable) where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    /// <summary>An allocation whose host is connected, what a member gets for its join code, and what the host heard.</summary>
    private async Task<Hosted> HostedAsync(int maxConnections)
    {
        var owner = Own(await _factory.SignedInAsync("Host"));
        var allocation = await owner.Relay.CreateAllocationAsync(maxConnections);
        // The join code is all that passes from the owner to the member, so Joined holds what a
        // real member would know and nothing of the host's key.
        var joined = await Own(await _factory.SignedInAsync("Member")).Relay.JoinAllocationAsync(await owner.Relay.GetJoinCodeAsync(allocation.AllocationId));
        var host = Own(new RelayClient());
        var heard = new List<string>();
        // The handlers are attached before connecting so that no event is missed. A log entry
        // reads "joined 1", "left 1" or "1:text"; whether a payload came reliably is not recorded.
        host.PeerConnected += id => heard.Add("joined " + id);
        host.PeerDisconnected += id => heard.Add("left " + id);
        host.DataReceived += (id, payload, _) => heard.Add($"{id}:{Encoding.UTF8.GetString(payload)}");
        host.ConnectAsHost(allocation.HostEndpoint("udp"));
        // The host has to be up before any member tries, since a member arriving earlier is
        // refused because the host is absent.
        await Pump.UntilAsync(() => host.State == RelayConnectionState.Started, host.PollEvents);
        return new Hosted(joined, host, heard);
    }

    /// <summary>
    /// Only creates the peer. The caller still has to fetch a challenge and connect, and can spoil
    /// either step on the way.
    /// </summary>
    private RawRelayPeer Raw(Hosted hosted) => Own(new RawRelayPeer(hosted.Joined.Relay.Host, hosted.Joined.Relay.Port));

    /// <summary>
    /// Returns while the connection is still pending, so the caller must pump the member until it
    /// starts or stops. Several members may share one reasons list, which then shows what was
    /// reported and in which order, but not by whom.
    /// </summary>
    private RelayClient Member(Hosted hosted, List<RelayDisconnectReason> reasons)
    {
        var member = Own(new RelayClient());
        member.DisconnectedFromRelay += reasons.Add;
        member.ConnectAsMember(hosted.Joined.MemberEndpoint("udp"));
        return member;
    }

    /// <summary>
    /// Sends the request and polls until the cookie has arrived. The peer's own poll is added here,
    /// so callers pass only those of the others. The relay answers for an unknown allocation id as
    /// well, which the "allocation" case of the malformed requests depends on.
    /// </summary>
    private static async Task<byte[]> ChallengeAsync(RawRelayPeer peer, Guid allocationId, params Action[] polls)
    {
        peer.RequestChallenge(allocationId);
        await Pump.UntilAsync(() => peer.Cookie is not null, [peer.Poll, .. polls]);
        return peer.Cookie!;
    }

    /// <summary>Connects and waits for the Welcome or the refusal.</summary>
    private static async Task ConnectAsync(RawRelayPeer peer, byte[] connectData, params Action[] polls)
    {
        peer.Connect(connectData);
        // Either outcome ends the wait, so the caller has to check Id or Refusal itself.
        await Pump.UntilAsync(() => peer.Id is not null || peer.Disconnected, [peer.Poll, .. polls]);
    }

    /// <summary>A refusal leaves no trace: the next well-formed member is admitted as the first one.</summary>
    private async Task AssertStillAdmitsAsync(Hosted hosted, params Action[] polls)
    {
        var next = Raw(hosted);
        var id = hosted.Joined.AllocationId;
        await ConnectAsync(next, RawRelayPeer.MemberConnectData(id, await ChallengeAsync(next, id, [hosted.Host.PollEvents, .. polls]), hosted.Joined.ConnectionData), [hosted.Host.PollEvents, .. polls]);
        // Ids are given out in order of admission, so 1 proves that the refused attempt used none
        // up. For the same reason this helper fits only where no member has been admitted before.
        Assert.Equal((ushort)1, next.Id);
        await Pump.UntilAsync(() => hosted.Heard.Contains("joined 1"), [hosted.Host.PollEvents, .. polls]);
    }

    /// <summary>
    /// Builds the exact bytes a raw peer should have received, for comparison with its Frames.
    /// </summary>
    private static byte[] Frame(byte type, ushort peerId, string payload) => RawRelayPeer.Frame(type, peerId, Encoding.UTF8.GetBytes(payload));

    /// <summary>
    /// A null refusal means the peer is admitted. The clock moves between receiving the cookie and
    /// using it, so its age is exact: 30,000 ms still passes and 30,001 ms does not.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(30_000, null)] // exactly the lifetime
    [InlineData(30_001, (byte)4)] // stale challenge
    public async Task ChallengeIsAcceptedOnlyWithinItsLifetime(int ageMs, byte? refusal)
    {
        var hosted = await HostedAsync(3);
        var peer = Raw(hosted);
        var cookie = await ChallengeAsync(peer, hosted.Joined.AllocationId, hosted.Host.PollEvents);
        _factory.Time.Advance(TimeSpan.FromMilliseconds(ageMs));
        await ConnectAsync(peer, RawRelayPeer.MemberConnectData(hosted.Joined.AllocationId, cookie, hosted.Joined.ConnectionData), hosted.Host.PollEvents);
        Assert.Equal(refusal, peer.Refusal);
        Assert.Equal(refusal is null ? (ushort)1 : null, peer.Id);
        if (refusal is not null)
            await AssertStillAdmitsAsync(hosted);
    }

    [Fact]
    public async Task ReplayedConnectRequestIsRefused()
    {
        var hosted = await HostedAsync(3);
        var peer = Raw(hosted);
        var id = hosted.Joined.AllocationId;
        // Kept in a variable so that the second attempt sends the very same bytes.
        var connect = RawRelayPeer.MemberConnectData(id, await ChallengeAsync(peer, id, hosted.Host.PollEvents), hosted.Joined.ConnectionData);
        await ConnectAsync(peer, connect, hosted.Host.PollEvents);
        Assert.Equal((ushort)1, peer.Id);
        peer.Disconnect();
        // Once the host has heard of the departure the relay is done with the first connection, so
        // the next attempt is judged on its challenge and not against a connection still open.
        await Pump.UntilAsync(() => hosted.Heard.Contains("left 1"), peer.Poll, hosted.Host.PollEvents);

        await ConnectAsync(peer, connect, hosted.Host.PollEvents);
        // The clock has not moved since the cookie was issued, so it is refused for having been
        // used, not for its age.
        Assert.Equal((byte)RelayDisconnectReason.StaleChallenge, peer.Refusal);

        // A fresh challenge admits it again, under a new id. (Cookies of one millisecond, address and allocation are the same.)
        _factory.Time.Advance(TimeSpan.FromMilliseconds(1));
        await ConnectAsync(peer, RawRelayPeer.MemberConnectData(id, await ChallengeAsync(peer, id, hosted.Host.PollEvents), hosted.Joined.ConnectionData), hosted.Host.PollEvents);
        // The departed member's id 1 is not given out again, and the refused replay did not take
        // id 2.
        Assert.Equal((ushort)2, peer.Id);
        Assert.Equal(["joined 1", "left 1", "joined 2"], hosted.Heard);
    }

    [Theory]
    [InlineData("intact", null)]
    [InlineData("time", (byte)4)] // its issue time moved by a millisecond
    [InlineData("allocation", (byte)4)] // issued for another allocation
    [InlineData("asker", (byte)4)] // issued to another address
    public async Task ChallengeCookieIsBoundToItsTimeAllocationAndAsker(string change, byte? refusal)
    {
        // Both allocations are live, so the cookie issued for the other one is genuine and differs
        // only in what it was issued for.
        var target = await HostedAsync(3);
        var other = await HostedAsync(3);
        var peer = Raw(target);
        var stranger = Raw(target);
        Action[] polls = [target.Host.PollEvents, other.Host.PollEvents];
        var targetId = target.Joined.AllocationId;
        // The cookie is always presented by peer to the target allocation. The cases differ in who
        // asked for it and for which allocation.
        var cookie = change switch
        {
            "allocation" => await ChallengeAsync(peer, other.Joined.AllocationId, polls),
            "asker" => await ChallengeAsync(stranger, targetId, polls),
            _ => await ChallengeAsync(peer, targetId, polls),
        };
        // The cookie begins with its issue time as a little-endian 64-bit number. One millisecond
        // earlier makes it 1 ms old instead of 0, far inside the 30 s lifetime, so age cannot be
        // what gets it refused.
        if (change == "time")
            BinaryPrimitives.WriteInt64LittleEndian(cookie, BinaryPrimitives.ReadInt64LittleEndian(cookie) - 1);

        // The connection data is the target's own in each case, which leaves the cookie as the
        // only thing that can be wrong.
        await ConnectAsync(peer, RawRelayPeer.MemberConnectData(targetId, cookie, target.Joined.ConnectionData), polls);
        Assert.Equal(refusal, peer.Refusal);
        if (refusal is null)
        {
            // The host hears of the member in a frame of its own, which can arrive after the member's admission.
            await Pump.UntilAsync(() => target.Heard.Count > 0, polls);
            Assert.Equal(["joined 1"], target.Heard);
        }
        else
        {
            Assert.Empty(target.Heard);
            await AssertStillAdmitsAsync(target, other.Host.PollEvents);
        }
    }

    [Fact]
    public async Task MalformedChallengeRequestsGetNoAnswer()
    {
        var hosted = await HostedAsync(3);
        var peer = Raw(hosted);
        // One valid request is varied four ways: a byte short, a byte long, another type at offset
        // 3 and a changed magic byte at offset 1.
        var good = RawRelayPeer.ChallengeRequest(hosted.Joined.AllocationId);
        byte[] wrongType = [.. good];
        wrongType[3] = RelayProtocol.Challenge;
        byte[] wrongMagic = [.. good];
        wrongMagic[1] = (byte)'X';
        foreach (var request in new[] { good[..^1], [.. good, 0], wrongType, wrongMagic })
        {
            peer.RequestChallenge(request);
            // Silence has no event to wait for, so each request gets a fixed 150 ms of real time
            // in which an answer would show up.
            await Pump.ForAsync(TimeSpan.FromMilliseconds(150), peer.Poll, hosted.Host.PollEvents);
            Assert.Null(peer.Cookie);
        }
        // The valid request must still be answered. Without this step the test would also pass if
        // the peer could not receive anything at all.
        await ChallengeAsync(peer, hosted.Joined.AllocationId, hosted.Host.PollEvents);
    }

    [Theory]
    [InlineData("short", 1)]
    [InlineData("long", 1)]
    [InlineData("magic", 1)]
    [InlineData("version", 1)]
    [InlineData("role", 1)]
    [InlineData("allocation", 2)] // a well-formed request for no live allocation
    [InlineData("proof", 3)] // not made with the allocation's secret
    public async Task MalformedUnknownOrUnprovenConnectRequestIsRefusedWithItsReason(string change, byte refusal)
    {
        var hosted = await HostedAsync(3);
        var peer = Raw(hosted);
        var id = hosted.Joined.AllocationId;
        var unknown = Guid.NewGuid();
        // The cookie is issued for the same id the request will name, so in the unknown case the
        // challenge matches and the refusal is about the allocation.
        var cookie = await ChallengeAsync(peer, change == "allocation" ? unknown : id, hosted.Host.PollEvents);
        var data = RawRelayPeer.MemberConnectData(change == "allocation" ? unknown : id, cookie, hosted.Joined.ConnectionData);
        data = change switch
        {
            "short" => data[..^1],
            "long" => [.. data, 0],
            _ => data,
        };
        // Offsets into the connect data: the magic starts at 0, the version is at 2, the role at
        // 3, and the proof ends the request. The value -1 leaves the bytes alone, for the cases
        // that were altered above or by their allocation id.
        var at = change switch { "magic" => 0, "version" => 2, "role" => 3, "proof" => data.Length - 1, _ => -1 };
        if (at >= 0)
            data[at] ^= 0xFF; // a set value could already be the byte there

        await ConnectAsync(peer, data, hosted.Host.PollEvents);
        Assert.Equal(refusal, peer.Refusal);
        // The host must not hear of a peer that was refused.
        Assert.Empty(hosted.Heard);
        await AssertStillAdmitsAsync(hosted);
    }

    [Fact]
    public async Task SecondHostIsRefusedAndTheAllocationKeepsItsHost()
    {
        var hosted = await HostedAsync(3);
        using var second = new RelayClient();
        var reasons = new List<RelayDisconnectReason>();
        second.DisconnectedFromRelay += reasons.Add;
        // The member's data is all a second host could have; the first host's own is tried in RelayTests.
        var j = hosted.Joined;
        // The member's connection data stands where the host's key belongs.
        second.ConnectAsHost(new RelayEndpoint(j.Relay.Host, j.Relay.Port, j.AllocationId, j.ConnectionData, "udp"));
        await Pump.UntilAsync(() => second.State == RelayConnectionState.Stopped, hosted.Host.PollEvents, second.PollEvents);
        // Only that a reason was reported is checked here, not which one.
        Assert.NotEmpty(reasons);
        Assert.Equal(RelayConnectionState.Started, hosted.Host.State);

        var peer = Raw(hosted);
        await ConnectAsync(peer, RawRelayPeer.MemberConnectData(j.AllocationId, await ChallengeAsync(peer, j.AllocationId, hosted.Host.PollEvents), j.ConnectionData), hosted.Host.PollEvents);
        // A payload reaching the first host shows that the allocation still routes to it, which
        // its Started state alone would not prove.
        peer.Send(RelayProtocol.Data, 0, "still here"u8);
        await Pump.UntilAsync(() => hosted.Heard.Contains("1:still here"), hosted.Host.PollEvents, peer.Poll);
    }

    [Fact]
    public async Task FramesTooShortToAddressAnyoneAreDropped()
    {
        // A frame starts with a type byte and a two-byte peer id, so frames of one and two bytes
        // hold no complete address. The valid frame sent after them marks the point where the
        // relay has dealt with both, and its arrival shows that the sender was not disconnected
        // for them.
        var hosted = await HostedAsync(3);
        var peer = Raw(hosted);
        var id = hosted.Joined.AllocationId;
        await ConnectAsync(peer, RawRelayPeer.MemberConnectData(id, await ChallengeAsync(peer, id, hosted.Host.PollEvents), hosted.Joined.ConnectionData), hosted.Host.PollEvents);
        peer.SendFrame([RelayProtocol.Data]);
        peer.SendFrame([RelayProtocol.Data, 0]);
        peer.Send(RelayProtocol.Data, 0, "after"u8);
        await Pump.UntilAsync(() => hosted.Heard.Contains("1:after"), hosted.Host.PollEvents, peer.Poll);
        Assert.Equal(["joined 1", "1:after"], hosted.Heard);
    }

    // A client held up between sending its connect request and registering the connection answers the
    // relay's accept and welcome with "peer not found", and the relay's transport drops it; the client then
    // asks again with the same request. Only such a fresh drop keeps the allocation and the challenge.
    [Theory]
    [InlineData(DisconnectReason.PeerNotFound, 0, true)]
    [InlineData(DisconnectReason.PeerNotFound, 2001, false)]
    [InlineData(DisconnectReason.RemoteConnectionClose, 0, false)]
    public async Task AHostDroppedForAnAcceptItMissedMayConnectAgainWithItsChallenge(DisconnectReason reason, int afterMs, bool kept)
    {
        using var owner = await _factory.SignedInAsync("Host");
        using var member = await _factory.SignedInAsync("Member");
        var allocation = await owner.Relay.CreateAllocationAsync(3);
        var code = await owner.Relay.GetJoinCodeAsync(allocation.AllocationId);
        var relay = _factory.Service<RelayServer>();
        // A raw peer plays the host because the test has to send the same connect request twice.
        var host = Own(new RawRelayPeer(allocation.Relay.Host, allocation.Relay.Port));
        var connect = RawRelayPeer.HostConnectData(allocation.AllocationId, await ChallengeAsync(host, allocation.AllocationId), allocation.HostKey!);
        await ConnectAsync(host, connect);
        Assert.Equal((ushort)RelayProtocol.HostPeerId, host.Id);

        // The clock moves before the drop, so the drop happens exactly 0 or 2001 ms after the host
        // was admitted.
        _factory.Time.Advance(TimeSpan.FromMilliseconds(afterMs));
        // The server's own handler is called with the chosen reason, because a client really
        // missing its accept depends on timing that a test cannot arrange.
        relay.OnPeerDisconnected(relay.HostPeer(allocation.AllocationId.ToString())!, new DisconnectInfo { Reason = reason });
        // The raw peer still holds its side of the connection and has to let go of it before it
        // can connect again.
        host.Disconnect();
        await Pump.UntilAsync(() => host.Disconnected, host.Poll);
        // These are the bytes already used once. A used challenge is normally refused, so
        // admission here means that the relay gave it back.
        await ConnectAsync(host, connect);

        if (kept)
        {
            // Kept means both that the host returns under its own id and that the join code still
            // leads to the same allocation.
            Assert.Equal((ushort)RelayProtocol.HostPeerId, host.Id);
            Assert.Equal(allocation.AllocationId, (await member.Relay.JoinAllocationAsync(code)).AllocationId);
        }
        else
        {
            // In the other cases the allocation went with its host, so neither the old request nor
            // the join code finds it.
            Assert.Null(host.Id);
            Assert.Equal("join_code_not_found", (await Assert.ThrowsAsync<RelayServiceException>(() => member.Relay.JoinAllocationAsync(code))).Code);
        }
    }

    [Fact]
    public async Task AllocationWhoseHostNeverConnectsIsFreedJustPastTheIdleTimeout()
    {
        using var owner = await _factory.SignedInAsync("Host");
        using var member = await _factory.SignedInAsync("Member");
        var allocation = await owner.Relay.CreateAllocationAsync(3);
        var code = await owner.Relay.GetJoinCodeAsync(allocation.AllocationId);
        var relay = _factory.Service<RelayServer>();

        // Exactly 60 s is still within the limit and one millisecond more is past it. The sweep is
        // called directly so that the result does not wait on a timer.
        _factory.Time.Advance(TimeSpan.FromSeconds(60));
        relay.SweepIdle();
        // This lookup also shows that resolving a join code does not count as activity: the
        // allocation is freed 1 ms later all the same.
        Assert.Equal(allocation.AllocationId, (await member.Relay.JoinAllocationAsync(code)).AllocationId);
        _factory.Time.Advance(TimeSpan.FromMilliseconds(1));
        relay.SweepIdle();
        Assert.Equal("join_code_not_found", (await Assert.ThrowsAsync<RelayServiceException>(() => member.Relay.JoinAllocationAsync(code))).Code);
    }

    [Fact]
    public async Task StoppingTheServicesDisconnectsEveryRelayPeerAtOnce()
    {
        var hosted = await HostedAsync(3);
        var reasons = new List<RelayDisconnectReason>();
        hosted.Host.DisconnectedFromRelay += reasons.Add;
        // Host and member report into the same list, so a count of two below means that both were
        // told.
        var member = Member(hosted, reasons);
        await Pump.UntilAsync(() => member.State == RelayConnectionState.Started, hosted.Host.PollEvents, member.PollEvents);

        // Disposing the factory stops the server while both peers are still connected.
        _factory.Dispose();
        // Told, not timed out: a peer that hears nothing gives up only after its 10 s disconnect timeout.
        await Pump.UntilAsync(() => reasons.Count == 2, hosted.Host.PollEvents, member.PollEvents);
        Assert.DoesNotContain(RelayDisconnectReason.Timeout, reasons);
    }

    // The test host stops twice at once on dispose (its own stop and the app's Run answering it); so can any
    // host whose shutdown races a stop signal. The transport must stop once, not throw on the second.
    [Fact]
    public async Task StoppingTheRelayFromSeveralThreadsAtOnceStopsItOnce()
    {
        var hosted = await HostedAsync(3);
        // The reasons do not matter here, so the list is thrown away.
        var member = Member(hosted, []);
        await Pump.UntilAsync(() => member.State == RelayConnectionState.Started, hosted.Host.PollEvents, member.PollEvents);
        var relay = _factory.Service<RelayServer>();

        // The barrier releases its waiters when all four have arrived, which makes the stop calls
        // overlap. Its count must match the number of tasks below, or they would wait forever.
        using var together = new Barrier(4);
        // WhenAll passes on an exception from any of the four calls, so a stop that throws fails
        // the test.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            together.SignalAndWait();
            await relay.StopAsync(CancellationToken.None);
        })));
        // Disposing after the stops must work too, and the factory will shut the same server down
        // once more at the end of the test.
        relay.Dispose();

        // Both peers losing their connection shows that the transport did stop, and that the calls
        // did not merely return.
        await Pump.UntilAsync(() => hosted.Host.State == RelayConnectionState.Stopped && member.State == RelayConnectionState.Stopped, hosted.Host.PollEvents, member.PollEvents);
    }

    [Theory]
    [InlineData("relay.example.net", "relay.example.net")]
    [InlineData("", "127.0.0.1")] // none set: the bind address
    public async Task AllocationsNameThePublicHostOfTheRelay(string publicHost, string handedOut)
    {
        // The setting has to be there when the server is built, so this test needs a factory of
        // its own. The name is only read back from the allocation and never connected to.
        using var factory = new CloudFactory(new() { ["Cloud:Relay:PublicHost"] = publicHost });
        using var owner = await factory.SignedInAsync("Host");
        Assert.Equal(handedOut, (await owner.Relay.CreateAllocationAsync(3)).Relay.Host);
    }

    [Fact]
    public async Task AllocationAdmitsExactlyItsMaximumAndALeavingMemberFreesItsSlot()
    {
        // The maximum counts members only: with 2, two members fit beside the host and the third
        // is refused.
        var hosted = await HostedAsync(2);
        var reasons = new List<RelayDisconnectReason>();
        var first = Member(hosted, reasons);
        var second = Member(hosted, reasons);
        await Pump.UntilAsync(() => first.State == RelayConnectionState.Started && second.State == RelayConnectionState.Started, hosted.Host.PollEvents, first.PollEvents, second.PollEvents);

        var third = Member(hosted, reasons);
        await Pump.UntilAsync(() => third.State == RelayConnectionState.Stopped, hosted.Host.PollEvents, third.PollEvents);
        // The list is shared by all three members, so a single entry also shows that the first two
        // were left alone.
        Assert.Equal([RelayDisconnectReason.Full], reasons);

        first.Disconnect();
        await Pump.UntilAsync(() => hosted.Heard.Contains("left 1"), hosted.Host.PollEvents, second.PollEvents);
        var again = Member(hosted, reasons);
        // The host hears of the newcomer on its own poll, which may come after the newcomer's welcome.
        await Pump.UntilAsync(() => again.State == RelayConnectionState.Started && hosted.Heard.Contains("joined 3"), hosted.Host.PollEvents, again.PollEvents);
        // The freed place is reused but its number is not. The refused third member took no id, so
        // the next one is 3 and not 4.
        Assert.Equal(3, again.LocalPeerId);
        Assert.Equal(["joined 1", "joined 2", "left 1", "joined 3"], hosted.Heard);
    }

    [Fact]
    public async Task HostKickRemovesTheMemberAndTellsTheHostAndAMemberCannotKick()
    {
        var hosted = await HostedAsync(2);
        var reasons = new List<RelayDisconnectReason>();
        var kicked = Member(hosted, reasons);
        // Waiting here before the raw peer connects fixes the ids: the RelayClient is 1 and the
        // raw peer is 2.
        await Pump.UntilAsync(() => kicked.State == RelayConnectionState.Started, hosted.Host.PollEvents, kicked.PollEvents);
        var peer = Raw(hosted);
        var id = hosted.Joined.AllocationId;
        await ConnectAsync(peer, RawRelayPeer.MemberConnectData(id, await ChallengeAsync(peer, id, hosted.Host.PollEvents), hosted.Joined.ConnectionData), hosted.Host.PollEvents);
        Assert.Equal((ushort)2, peer.Id);

        // The member's kick is ignored; its next frame shows the relay has handled it.
        peer.Send(RelayProtocol.Kick, 1, []);
        peer.Send(RelayProtocol.Data, 0, "after"u8);
        await Pump.UntilAsync(() => hosted.Heard.Contains("2:after"), hosted.Host.PollEvents, kicked.PollEvents, peer.Poll);
        Assert.Equal(RelayConnectionState.Started, kicked.State);

        hosted.Host.DisconnectPeer(1);
        // The kick has two effects that arrive separately, the member's disconnection and the
        // notice to the host, so both are awaited.
        await Pump.UntilAsync(() => kicked.State == RelayConnectionState.Stopped && hosted.Heard.Contains("left 1"), hosted.Host.PollEvents, kicked.PollEvents, peer.Poll);
        Assert.Equal([RelayDisconnectReason.Kicked], reasons);
        Assert.DoesNotContain((ushort)1, hosted.Host.Peers);

        // Its place is free again.
        var next = Member(hosted, reasons);
        // The raw peer still holds one of the two places, so the newcomer can only have taken the
        // one the kick freed.
        await Pump.UntilAsync(() => next.State == RelayConnectionState.Started && hosted.Heard.Contains("joined 3"), hosted.Host.PollEvents, next.PollEvents, peer.Poll);
        Assert.Equal(["joined 1", "joined 2", "2:after", "left 1", "joined 3"], hosted.Heard);
    }

    [Fact]
    public async Task MembersReachOnlyTheHost()
    {
        var hosted = await HostedAsync(3);
        var id = hosted.Joined.AllocationId;
        var sender = Raw(hosted);
        var bystander = Raw(hosted);
        // Each connection is finished before the next begins, so the sender is 1 and the bystander
        // is 2.
        foreach (var peer in new[] { sender, bystander })
            await ConnectAsync(peer, RawRelayPeer.MemberConnectData(id, await ChallengeAsync(peer, id, hosted.Host.PollEvents), hosted.Joined.ConnectionData), hosted.Host.PollEvents);
        await Pump.UntilAsync(() => hosted.Heard.Contains("joined 2"), hosted.Host.PollEvents);

        // The first two frames name a member and the last names the host. The sender's frames stay
        // in order, so once the host has the third, the relay has dealt with the other two.
        sender.Send(RelayProtocol.Data, 2, "to the other member"u8);
        sender.Send(RelayProtocol.Data, 1, "to itself"u8);
        sender.Send(RelayProtocol.Data, 0, "to the host"u8);
        await Pump.UntilAsync(() => hosted.Heard.Contains("1:to the host"), hosted.Host.PollEvents, sender.Poll, bystander.Poll);

        // The relay keeps each peer's frames in order, so the host's marker arrives after anything misrouted.
        Assert.True(hosted.Host.Send(2, "marker"u8, reliable: true));
        await Pump.UntilAsync(() => bystander.Frames.Count > 0, hosted.Host.PollEvents, sender.Poll, bystander.Poll);
        // The marker being the only frame proves that nothing from the sender came before it. The
        // id in a received frame is that of its sender, here the host's 0.
        Assert.Equal([Frame(RelayProtocol.Data, 0, "marker")], bystander.Frames);
        Assert.Empty(sender.Frames);
        Assert.Equal(["joined 1", "joined 2", "1:to the host"], hosted.Heard);
    }

    /// <summary>
    /// Heard is the list the host's handlers write to, so it grows only while the host is being
    /// polled. The host itself is disposed through Own, not by this record.
    /// </summary>
    private sealed record Hosted(JoinAllocation Joined, RelayClient Host, List<string> Heard);
}
