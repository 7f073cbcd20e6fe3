/*
 * Checks single tweens: where they start, how easing and loops shape the value, and how they
 * complete, are killed or lose their target. A test sets up a tween on a Transform or a colour
 * target, then drives it with Step(frames, seconds per frame), so values follow from exact elapsed
 * time. TweenRunner advances the active tweens, and its ActiveCount shows that finished and dead
 * ones are dropped. Unless a test picks an ease, progress is linear.
 */
using System.Numerics;
using Blackout.Engine.Rendering;
using Blackout.Engine.Tweens;

namespace Blackout.Engine.Tests.Tweens;

public sealed class TweenTests : EngineFixture
{
    /// <summary>
    /// Has nothing but the interface, which shows that a colour tween needs no engine object as its
    /// target.
    /// </summary>
    private sealed class Swatch : IColorTarget
    {
        public Color Color { get; set; } = Color.Red;
    }

    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static Transform NewTransform() => new GameObject("t").Transform;

    [Fact]
    public void FromJumpsAtOnceThenMovesLinearlyAndCompletesOnTheLastFrame()
    {
        var t = NewTransform();
        var completed = 0;
        var tween = t.TweenScale(1f, 0.2f).From(Vector3.Zero).SetEase(Ease.Linear).OnComplete(() => completed++);
        // No frame has run yet: From writes the start value at once, so the object is not seen at
        // its old scale for a frame.
        Assert.Equal(Vector3.Zero, t.LocalScale);

        var seen = new List<float>();
        // Each frame covers 0.05 / 0.2 = 0.25 of the way, so the fourth completes the tween. The
        // fifth shows that the value stays put and the callback does not run twice.
        for (var i = 0; i < 5; i++) { Step(1, 0.05f); seen.Add(t.LocalScale.X); }
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f], seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, TweenRunner.Current.ActiveCount);
    }

    [Fact]
    public void WithoutFromItStartsFromTheValueWhenItFirstPlays()
    {
        var t = NewTransform();
        t.LocalPosition = new Vector3(2, 0, 0);
        t.TweenLocalMove(new Vector3(4, 0, 0), 1f);
        // Moved after the tween was made but before it first plays. Starting from 0 gives 2 at
        // half time; a start taken at creation would give 3.
        t.LocalPosition = new Vector3(0, 0, 0);
        Step(1, 0.5f);
        Near(2f, t.LocalPosition.X);
        Step(1, 0.5f);
        Assert.Equal(new Vector3(4, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void ColourTweenDrivesAnyColourTarget()
    {
        var swatch = new Swatch();
        // Both ends are white, so only alpha moves; 0.125 s of 0.25 s puts it at 0.5.
        swatch.TweenColor(new Color(1, 1, 1, 0), 0.25f).From(Color.White);
        Assert.Equal(Color.White, swatch.Color);
        Step(1, 0.125f);
        Near(0.5f, swatch.Color.A);
        Step(1, 0.125f);
        Assert.Equal(new Color(1, 1, 1, 0), swatch.Color);
    }

    /// <summary>
    /// Values at progress 0.25: InQuad is 0.25 squared, OutQuad is 1 - 0.75 squared, and InOutQuad
    /// in its first half is 2 * 0.25 squared.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.InQuad, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.125f)]
    public void EaseShapesTheProgress(Ease ease, float atQuarter)
    {
        var t = NewTransform();
        t.TweenScale(1f, 1f).From(Vector3.Zero).SetEase(ease);
        Step(1, 0.25f);
        Near(atQuarter, t.LocalScale.X);
    }

    [Fact]
    public void EndlessYoyoGoesBackAndForthWithoutCompleting()
    {
        var t = NewTransform();
        var completed = false;
        t.TweenScale(1.1f, 1.25f).From(Vector3.One).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        var samples = new List<float>();
        // A step is half of one 1.25 s leg, so two steps go up to 1.1 and two come back to 1. Ten
        // steps cover five legs, enough to show that no turn completes the tween.
        for (var i = 0; i < 10; i++) { Step(1, 0.625f); samples.Add(MathF.Round(t.LocalScale.X, 3)); }
        Assert.Equal([1.05f, 1.1f, 1.05f, 1f, 1.05f, 1.1f, 1.05f, 1f, 1.05f, 1.1f], samples);
        Assert.False(completed);
    }

    [Fact]
    public void FiniteRestartLoopsCompleteAfterTheLastCycle()
    {
        var t = NewTransform();
        var completed = 0;
        t.TweenLocalMove(new Vector3(1, 0, 0), 0.5f).From(Vector3.Zero).SetLoops(2).OnComplete(() => completed++);
        // 0.75 s is one and a half cycles, and a restart begins again at 0, which gives 0.5. The
        // next step overshoots the end at 1 s and must land on the end value itself.
        Step(1, 0.75f);
        Near(0.5f, t.LocalPosition.X);
        Assert.Equal(0, completed);
        Step(1, 0.75f);
        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void KillStopsInPlaceOrCompletes(bool complete, float expectedScale, int expectedCallbacks)
    {
        var t = NewTransform();
        var callbacks = 0;
        var tween = t.TweenScale(1f, 1f).From(Vector3.Zero).OnComplete(() => callbacks++);
        Step(1, 0.5f);
        // Without completion the scale stays at 0.5 and no callback runs; with it, the value jumps
        // to 1 and the callback runs once. The steps after it show that a killed tween no longer
        // moves.
        tween.Kill(complete);
        Step(3, 0.5f);
        Near(expectedScale, t.LocalScale.X);
        Assert.Equal(expectedCallbacks, callbacks);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillWithCompletionOfAnEndlessLoopEndsAtTheForwardEnd()
    {
        var t = NewTransform();
        var tween = t.TweenScale(2f, 1f).From(Vector3.One).SetLoops(-1, LoopType.Restart);
        Step(1, 0.25f);
        // An endless tween has no last cycle to finish, so completing it takes the end of a
        // forward pass, here 2.
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void DestroyedTargetKillsTheTweenWithoutCompleting()
    {
        var t = NewTransform();
        var completed = false;
        var tween = t.TweenScale(1f, 1f).From(Vector3.Zero).SetLoops(-1).OnComplete(() => completed = true);
        Step(1, 0.25f);
        // The tween must notice the dead target by itself during the next frames and leave the
        // runner without calling OnComplete.
        EngineObject.Destroy(t.GameObject);
        Step(2, 0.25f);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(0, TweenRunner.Current.ActiveCount);
    }

    [Fact]
    public void LaterTweenOnTheSamePropertyWinsEachFrame()
    {
        var panel = NewTransform();
        panel.TweenScale(1f, 0.2f).From(Vector3.Zero);
        // Both tweens stay alive and write the same scale. Alone, the first would end at 1, so a
        // final 0 means that the later one wrote last.
        panel.TweenScale(0f, 0.2f);
        Step(10, 0.05f);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
    }

    [Fact]
    public void TweenMadeDuringUpdateStartsTheNextFrame()
    {
        var go = new GameObject("g");
        var starter = go.AddComponent<StartsTween>();
        // The tween is made in this frame's Update and only its From value shows. If the frame's
        // 0.25 s counted, the scale would already be 0.25.
        Step(1, 0.25f);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        Step(1, 0.25f);
        Near(0.25f, go.Transform.LocalScale.X);
        Assert.NotNull(starter.Made);
    }

    private sealed class StartsTween : Behaviour
    {
        public Tween? Made;
        /// <summary>
        /// Made only once; a new tween in each Update would reset the scale to zero each time.
        /// </summary>
        protected override void Update() => Made ??= Transform.TweenScale(1f, 1f).From(Vector3.Zero);
    }

    [Fact]
    public void ExceptionInOnCompleteIsLogged()
    {
        ExpectErrors("InvalidOperationException: cb");
        var t = NewTransform();
        t.TweenScale(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("cb"));
        // The exception must not escape from Step; it ends up in the log as an error.
        Step(2, 0.1f);
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("cb"));
    }

    /// <summary>
    /// The only negative count accepted elsewhere in these tests is -1, for endless.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void InvalidLoopCountsAreRejected(int loops)
        => Assert.Throws<ArgumentOutOfRangeException>(() => NewTransform().TweenScale(1f, 1f).SetLoops(loops));

    [Fact]
    public void KillTweensOfATransformKillsOnlyItsTweens()
    {
        var a = NewTransform();
        var b = NewTransform();
        a.TweenScale(2f, 1f);
        a.TweenLocalMove(Vector3.One, 1f);
        var other = b.TweenScale(2f, 1f);
        // The result is the number of tweens killed, whatever property they drive.
        Assert.Equal(2, a.KillTweens());
        Assert.True(other.IsActive);
    }
}
