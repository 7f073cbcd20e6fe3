using System.Net;
using Blackout.Cloud.Server.Relay;
using Blackout.Cloud.Tests.Support;
using Blackout.Relay.Client;

namespace Blackout.Cloud.Tests.Hardening;

/// <summary>
/// The real relay on a loopback socket takes a stream of hostile datagrams, challenge and connect requests and
/// member frames; nothing is logged as an error, memory levels off, and a genuine host and member still talk.
/// BLACKOUT_FUZZ_MESSAGES sets the length (bench/Fuzz runs a million).
/// </summary>
public sealed class RelayFuzzTests : IDisposable
{
    private readonly CloudFactory _factory = new(new() { ["Cloud:Relay:IdleTimeoutSeconds"] = "600" });

    public void Dispose()
    {
        LiteNetLib.NetDebug.Logger = null;
        _factory.Dispose();
    }

    private static long Length => long.TryParse(Environment.GetEnvironmentVariable("BLACKOUT_FUZZ_MESSAGES"), out var n) && n > 0 ? n : 100_000;

    [Fact]
    public async Task HostileTrafficLeavesTheRelayServingAGenuinePair()
    {
        LiteNetLib.NetDebug.Logger = _factory.Log;
        using var hostCloud = await _factory.SignedInAsync("Host");
        using var memberCloud = await _factory.SignedInAsync("Member");
        var allocation = await hostCloud.Relay.CreateAllocationAsync(4);
        var joined = await memberCloud.Relay.JoinAllocationAsync(await hostCloud.Relay.GetJoinCodeAsync(allocation.AllocationId));
        using var host = new RelayClient();
        var hostHeard = new List<string>();
        host.DataReceived += (id, payload, _) => hostHeard.Add($"{id}:{System.Text.Encoding.UTF8.GetString(payload)}");
        host.ConnectAsHost(allocation.HostEndpoint());
        await RelayPump.Until(() => host.State == RelayConnectionState.Started, host);

        using var fuzzer = new RelayFuzzer(11, new IPEndPoint(IPAddress.Parse(allocation.Relay.Host), allocation.Relay.Port), allocation.AllocationId, joined.ConnectionData);
        long? settled = null;
        var framesSent = false;
        while (fuzzer.Sent < Length)
        {
            fuzzer.Send(200);
            framesSent |= fuzzer.Connected;
            host.PollEvents();
            await Task.Delay(1);
            if (settled is null && fuzzer.Sent >= Length / 10) settled = LiveBytes();
        }
        await Task.Delay(200);
        var grown = LiveBytes() - settled!.Value;

        using var member = new RelayClient();
        var memberHeard = new List<string>();
        member.DataReceived += (id, payload, _) => memberHeard.Add($"{id}:{System.Text.Encoding.UTF8.GetString(payload)}");
        member.ConnectAsMember(joined.MemberEndpoint());
        // The host hears of the member in a frame of its own, which can come after the member's welcome.
        await RelayPump.Until(() => member.State == RelayConnectionState.Started && host.Peers.Contains(member.LocalPeerId), host, member);
        var memberId = member.LocalPeerId;
        Assert.True(host.Send(memberId, "to member"u8, reliable: true));
        Assert.True(member.Send(0, "to host"u8, reliable: true));
        await RelayPump.Until(() => memberHeard.Contains("0:to member") && hostHeard.Contains($"{memberId}:to host"), host, member);

        Assert.True(framesSent, "the fuzzer never got a member connection to send frames on");
        Assert.True(_factory.Log.Errors.Count == 0, string.Join("\n", _factory.Log.Errors.Take(5)));
        Assert.True(grown < 16 << 20, $"live memory grew by {grown >> 20} MB over {fuzzer.Sent} messages");
        Assert.Equal(1, _factory.Service<RelayServer>().LiveAllocations);
    }

    private static long LiveBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
