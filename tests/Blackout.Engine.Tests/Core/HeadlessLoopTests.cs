using Microsoft.Extensions.Time.Testing;

namespace Blackout.Engine.Tests.Core;

public sealed class HeadlessLoopTests : EngineFixture
{
    private readonly FakeTimeProvider _wall = new();
    private readonly List<TimeSpan> _sleeps = [];

    private HeadlessLoop Loop(Func<bool> paceWhen) => new(Runtime, _wall, t => { _sleeps.Add(t); _wall.Advance(t); }) { PaceWhen = paceWhen };

    private TimeSpan Elapsed => _wall.GetUtcNow() - _wall.Start;

    // Without live services nothing waits: frames of 1/60 s game time cost no wall time, and the question is cheap.
    [Fact]
    public void Unpaced_frames_never_wait()
    {
        var asked = 0;
        var loop = Loop(() => { asked++; return false; });

        Assert.Equal(600, loop.Run(600));
        Assert.Empty(_sleeps);
        Assert.Equal(600 / HeadlessLoop.AskEvery, asked);
        Assert.False(loop.IsPaced);
        Assert.Equal(10.0, Time.TotalTime, 3);
    }

    // Once the services are live, every later frame takes its 1/60 s of wall time, so game time and the
    // requests its timers make keep to the clock; the question is not asked again.
    [Fact]
    public void Paced_frames_keep_game_time_to_the_wall_clock()
    {
        var live = false;
        var asked = 0;
        var loop = Loop(() => { asked++; return live; });
        loop.Run(60);
        Assert.Equal(TimeSpan.Zero, Elapsed);

        live = true;
        loop.Run(600);

        Assert.True(loop.IsPaced);
        Assert.Equal(3, asked);
        // From the frame that found the services live, the first of this run to ask.
        var paced = 600 - HeadlessLoop.AskEvery + 1;
        Assert.Equal(paced, _sleeps.Count);
        Assert.Equal(paced / 60.0, Elapsed.TotalSeconds, 3);
    }

    // A frame that stalls for a second does not make the next sixty race to catch up: they go at the clock's pace again.
    [Fact]
    public void A_stall_is_not_made_up_in_a_burst()
    {
        var frame = 0;
        Runtime.AddHook(FramePhase.PreUpdate, () => { if (++frame == 100) _wall.Advance(TimeSpan.FromSeconds(1)); });
        var loop = Loop(() => true);

        loop.Run(200);

        // Paced from frame 30; frame 100, late by a second, waits not at all, and each of the 100 after it waits its turn.
        var afterStall = _sleeps.Skip(100 - HeadlessLoop.AskEvery).ToArray();
        Assert.Equal(100, afterStall.Length);
        Assert.All(afterStall, s => Assert.InRange(s.TotalSeconds, 0.9 / 60, 1.1 / 60));
    }
}
