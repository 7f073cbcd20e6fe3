/*
 * Checks how a Sequence lays tweens, intervals and callbacks on one timeline and plays them. Each
 * test builds the chain first, then moves time with Step(frames, seconds per frame) and compares
 * transforms and recorded callbacks with the time reached. Append and the interval calls extend
 * the timeline at its end, while Join sets a tween beside the last appended one. The later tests
 * cover ownership: a killed child or destroyed target takes the sequence down with it.
 */
using System.Numerics;
using Blackout.Engine.Tweens;

namespace Blackout.Engine.Tests.Tweens;

public sealed class SequenceTests : EngineFixture
{
    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void AppendPlaysInTurnAndEachTweenStartsWhereThePreviousEnded()
    {
        var t = new GameObject("t").Transform;
        var events = new List<string>();
        // The first move fills 0 to 1 s, the callback sits at 1 s, the gap lasts to 1.5 s and the
        // second move ends at 2.5 s. The five steps of 0.5 s below stop at each point of interest.
        Sequence.Create()
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 1f).OnComplete(() => events.Add("first")))
            .AppendCallback(() => events.Add("between"))
            .AppendInterval(0.5f)
            .Append(t.TweenLocalMove(new Vector3(1, 2, 0), 1f))
            .OnComplete(() => events.Add("sequence"));

        Step(1, 0.5f);
        Assert.Equal(new Vector3(0.5f, 0, 0), t.LocalPosition);
        Step(1, 0.5f);
        Assert.Equal(["first", "between"], events);
        Step(1, 0.5f);
        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);
        Step(1, 0.5f);
        // At 2 s the second move is half done, so Y is 2 * 0.5 = 1. X stays at 1 only if that move
        // started from where the first one ended, not from the origin.
        Near(1f, t.LocalPosition.Y);
        Near(1f, t.LocalPosition.X);
        Step(1, 0.5f);
        Assert.Equal(new Vector3(1, 2, 0), t.LocalPosition);
        Assert.Equal(["first", "between", "sequence"], events);
    }

    [Fact]
    public void JoinPlaysBesideTheLastAppended()
    {
        var t = new GameObject("t").Transform;
        var seq = Sequence.Create()
            .Append(t.TweenScale(2f, 1f).From(Vector3.One))
            .Join(t.TweenLocalMove(new Vector3(0, 4, 0), 0.5f));
        // The joined move is shorter, so the length stays that of the scale tween: 1 s, not 1.5 s.
        // At 0.5 s the scale is half way and the move is finished.
        Assert.Equal(1f, seq.Duration);
        Step(1, 0.5f);
        Near(1.5f, t.LocalScale.X);
        Assert.Equal(new Vector3(0, 4, 0), t.LocalPosition);
    }

    [Fact]
    public void OneLargeStepStillRunsEveryCallbackOnce()
    {
        var hits = new List<int>();
        Sequence.Create()
            .AppendCallback(() => hits.Add(0))
            .AppendInterval(1f)
            .AppendCallback(() => hits.Add(1))
            .AppendInterval(1f)
            .AppendCallback(() => hits.Add(2));
        // One step jumps over the callbacks at 0, 1 and 2 s, which must still run in order. The
        // second step shows that none runs again.
        Step(1, 10f);
        Step(1, 10f);
        Assert.Equal([0, 1, 2], hits);
    }

    [Fact]
    public void RestartLoopsRunTheCallbacksEveryCycle()
    {
        var hits = 0;
        // The cycles end at 1, 2 and 3 s. The steps reach 0.75, 1.5, 2.25 and 3 s, so each step
        // after the first crosses one end.
        var seq = Sequence.Create().AppendInterval(1f).AppendCallback(() => hits++).SetLoops(3);
        Step(1, 0.75f);
        Step(1, 0.75f);
        Step(1, 0.75f);
        Step(1, 0.75f);
        Assert.True(seq.IsComplete);
        Assert.Equal(3, hits);
    }

    [Fact]
    public void KillingAChildKillsTheSequence()
    {
        var t = new GameObject("t").Transform;
        var child = t.TweenScale(0f, 1f);
        var seq = Sequence.Create().Append(child);
        child.Kill();
        Step(2, 0.5f);
        Assert.False(seq.IsActive);
        // The child was killed before it played, so the scale never left its starting value.
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void DestroyedChildTargetKillsTheSequence()
    {
        var t = new GameObject("t").Transform;
        var called = false;
        var seq = Sequence.Create().AppendInterval(1f).Append(t.TweenScale(0f, 1f)).AppendCallback(() => called = true);
        EngineObject.Destroy(t.GameObject);
        // Five seconds go well past 2 s, where the callback would have run had the sequence lived.
        Step(10, 0.5f);
        Assert.False(seq.IsActive);
        Assert.False(called);
    }

    [Fact]
    public void ATweenBelongsToOneSequenceAtMost()
    {
        var tween = new GameObject("t").Transform.TweenScale(0f, 1f);
        Sequence.Create().Append(tween);
        Assert.Throws<ArgumentException>(() => Sequence.Create().Append(tween));
        // An endless tween is refused as well: it has no end for the next item to follow.
        Assert.Throws<ArgumentException>(() => Sequence.Create().Append(new GameObject("u").Transform.TweenScale(0f, 1f).SetLoops(-1)));
    }
}
