using System.Diagnostics;
using Blackout.Game.Content;
using Blackout.Game.Objects.Player;
using Blackout.TestHarness;

namespace Blackout.Benchmarks.Game;

/// <summary>
/// How a host's cost grows with matches: N offline matches of Catacombs (the development start: a local
/// player who stands, four bots and the maniac), each in its own load context and on its own thread, all
/// in this one headless process. Each runs 10 s of play in frames of 1/60 s as fast as it can; a match
/// keeps 30 Hz when it gets through them in at most 10 s of wall time. Counts double until one falls behind.
/// </summary>
public static class OfflineMatches
{
    private const float Frame = 1f / 60f;
    private const int PlayFrames = 600;

    public static int Run(int most)
    {
        var held = 0;
        for (var n = 1; n <= most; n *= 2)
        {
            var seconds = Play(n);
            var keeping = seconds.Count(s => s <= PlayFrames * Frame);
            Console.WriteLine($"// {n} offline matches: {keeping} keep 30 Hz; wall seconds for 10 s of play: {string.Join(" ", seconds.Select(s => s.ToString("0.00")))}");
            if (keeping < n) return Math.Max(held, keeping);
            held = n;
        }
        return held;
    }

    private static double[] Play(int count)
    {
        var matches = Enumerable.Range(0, count).Select(i => new PeerHost($"match{i}", typeof(OfflineMatches).Assembly)).ToArray();
        try
        {
            foreach (var match in matches)
            {
                // No analytics service is set, so the matches report nothing.
                match.Run(static () => { DevelopmentStart.Begin("Catacombs"); });
                for (var i = 0; i < 300 && match.Run(static () => PlayerBehavior.Players.Count) < 5; i++) match.Step(Frame);
            }
            var seconds = new double[count];
            var threads = matches.Select((match, i) => new Thread(() =>
            {
                var clock = Stopwatch.StartNew();
                for (var f = 0; f < PlayFrames; f++) match.Step(Frame);
                seconds[i] = clock.Elapsed.TotalSeconds;
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            return seconds;
        }
        finally
        {
            foreach (var match in matches) match.Dispose();
        }
    }
}
