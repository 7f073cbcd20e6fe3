using System.Numerics;
using Blackout.Game.Tests.Maniac;
using Blackout.Game.Tests.Match;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Hardening;

// An offline match on the Lair map, the maniac hunting, two pure clients. One client sends a stream of
// random and mutated packets to the server, frame after frame; the other plays. No peer may log an error
// at any point, the server's memory must level off, and afterwards the honest client still walks and the
// server still hears it. BLACKOUT_FUZZ_MESSAGES sets the length (bench/Fuzz runs a million).
// Live memory is the whole process's: it runs alone, after the others, so no neighbour's peers count as its growth.
[CollectionDefinition(nameof(MatchFuzzTests), DisableParallelization = true)]
[Collection(nameof(MatchFuzzTests))]
public sealed class MatchFuzzTests : MatchFixture
{
    private const int PacketsPerFrame = 250;

    private static long Length => long.TryParse(Environment.GetEnvironmentVariable("BLACKOUT_FUZZ_MESSAGES"), out var n) && n > 0 ? n : 100_000;

    private List<string> TakeErrors() =>
        [.. Peers.All.SelectMany(p => p.Run(HardeningPeer.TakeErrors).Select(e => $"{p.Name}: {e}"))];

    [Fact]
    public void Hostile_packets_raise_no_error_and_leave_an_honest_client_playing()
    {
        Start(ManiacPeer.Map, clients: 2, holdBots: true);
        var fuzzer = Peers.Clients[0];
        var honest = Peers.Clients[1];
        var honestId = honest.Run(HardeningPeer.ScriptLocalPlayer);
        var players = Host.Run(static () => MatchPeer.PlayerCount);
        TakeErrors();

        var errors = new List<string>();
        long sent = 0;
        long? settled = null;
        for (var frame = 0; sent < Length; frame++)
        {
            sent = fuzzer.Run(static () => HardeningPeer.Fuzz(PacketsPerFrame, seed: 13));
            Peers.Step();
            if (frame % 20 != 0) continue;
            errors.AddRange(TakeErrors());
            Assert.True(errors.Count == 0, $"after {sent} messages: {string.Join("\n", errors.Take(5))}");
            // Measured once the match and the fuzzer have warmed up.
            if (settled is null && sent >= Length / 10) settled = LiveBytes();
        }
        Peers.Step(30);
        errors.AddRange(TakeErrors());
        var grown = LiveBytes() - settled!.Value;

        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(5)));
        Assert.True(grown < 16 << 20, $"live memory grew by {grown >> 20} MB over {sent} messages");

        // Forwards, then back in case a wall was ahead: the server must see the walk either way.
        var before = Host.Run(() => HardeningPeer.PositionOf(honestId));
        var farthest = 0f;
        foreach (var (forward, frames) in new[] { (1f, 45), (-1f, 90) })
        {
            honest.Run(() => HardeningPeer.Steer(0f, forward, 0f));
            Peers.Step(frames);
            farthest = MathF.Max(farthest, Vector3.Distance(before, Host.Run(() => HardeningPeer.PositionOf(honestId))));
        }
        Assert.True(farthest > 0.5f, $"the honest player stayed at {before}");
        Assert.Equal(players, honest.Run(static () => MatchPeer.PlayerCount));
        Assert.Empty(TakeErrors());
    }

    private static long LiveBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
