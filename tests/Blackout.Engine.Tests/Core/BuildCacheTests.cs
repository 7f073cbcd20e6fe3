/*
 * Checks that BuildCache runs one build for callers racing on a key and keeps nothing of a build
 * that throws. The cache is static and outlives a test, so each key carries a new Guid.
 */
namespace Blackout.Engine.Tests.Core;

public sealed class BuildCacheTests
{
    // Peers of a match start together and ask for the same textures at once: one build, one value.
    [Fact]
    public void Callers_racing_on_one_key_share_a_single_build()
    {
        var key = "test-race-" + Guid.NewGuid();
        var builds = 0;
        using var start = new Barrier(8);
        var results = new object[8];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            // Holds the threads until all eight are here, so that they ask together.
            start.SignalAndWait();
            results[i] = BuildCache.GetOrAdd(key, () =>
            {
                Interlocked.Increment(ref builds);
                // Keeps the build open long enough for the others to arrive during it and not find
                // a finished value.
                Thread.Sleep(20);
                return new byte[4];
            });
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(1, builds);
        Assert.All(results, r => Assert.Same(results[0], r));
    }

    [Fact]
    public void A_failed_build_is_not_kept()
    {
        var key = "test-fail-" + Guid.NewGuid();
        Assert.Throws<InvalidOperationException>(() => BuildCache.GetOrAdd<byte[]>(key, () => throw new InvalidOperationException("broken")));
        // The same key builds again, so the exception was not stored.
        Assert.Equal([7], BuildCache.GetOrAdd(key, () => new byte[] { 7 }));
    }
}
