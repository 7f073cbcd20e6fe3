/*
 * Checks when routines start, resume, wait and stop. StartRoutine runs the body at once to its
 * first yield, and later frames resume it. Most tests write to the shared _log from inside routine
 * bodies and compare the whole list, so they pin the order between routines as well as the number
 * of resumptions. Host is a bare owner for routines, while Starter begins one from inside Update.
 */
using System.Collections;
using Blackout.Engine.Routines;

namespace Blackout.Engine.Tests.Routines;

public sealed class RoutineTests : EngineFixture
{
    private readonly List<string> _log = [];

    private sealed class Host : Behaviour;

    private Host NewHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// Needs one resumption per yield, and the last of them logs "end". Frames(2) started before
    /// any frame logs f0, then f1, then end in frame 2.
    /// </summary>
    private IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _log.Add($"f{Time.FrameCount}");
            yield return null;
        }
        _log.Add("end");
    }

    [Fact]
    public void RunsAtOnceToTheFirstYieldThenOncePerFrame()
    {
        var r = NewHost().StartRoutine(Frames(2));
        Assert.Equal(["f0"], _log);
        Step();
        Step();
        Assert.Equal(["f0", "f1", "end"], _log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void StartedDuringUpdateResumesNextFrameNotInTheSameFrame()
    {
        var host = NewHost();
        var updater = host.GameObject.AddComponent<Starter>();
        updater.Body = () => Frames(1);
        Step();
        // Update started the body in frame 1. Had the routine also been resumed in that frame,
        // "end" would already be here.
        Assert.Equal(["f1"], _log);
        Step();
        Assert.Equal(["f1", "end"], _log);
    }

    private sealed class Starter : Behaviour
    {
        public Func<IEnumerator>? Body;
        protected override void Update()
        {
            if (Body is null) return;
            this.StartRoutine(Body());
            // Update runs every frame, so clearing the body keeps this to a single start.
            Body = null;
        }
    }

    /// <summary>
    /// Frames are the time divided by the step: 5 / 0.25 = 20 and 5 * 60 = 300, where rounding in
    /// the sum must not add a frame. A wait of zero still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 20, 5f)]
    [InlineData(1f / 60f, 300, 5f)]
    [InlineData(0.1f, 10, 1f)]
    [InlineData(0.5f, 1, 0f)]
    public void WaitForSecondsEndsOnTheFrameThatReachesTheTime(float dt, int expectedFrames, float seconds)
    {
        // Frame counts start at 0, so -1 means not resumed yet.
        long resumedAt = -1;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(seconds);
            resumedAt = Time.FrameCount;
        }
        NewHost().StartRoutine(Body());
        Runtime.StepUntil(() => resumedAt >= 0, 1000, dt);
        Assert.Equal(expectedFrames, resumedAt);
    }

    [Fact]
    public void ReusedWaitCountsFromEachYield()
    {
        var ticks = new List<long>();
        IEnumerator Countdown()
        {
            // One object serves three yields. Each must start a new second, four frames of 0.25,
            // which gives 4, 8 and 12; a deadline kept from the first yield would end the later
            // waits early.
            var second = new WaitForSeconds(1f);
            for (var i = 0; i < 3; i++)
            {
                yield return second;
                ticks.Add(Time.FrameCount);
            }
        }
        NewHost().StartRoutine(Countdown());
        Step(20, 0.25f);
        Assert.Equal([4L, 8L, 12L], ticks);
    }

    [Fact]
    public void NestedEnumeratorRunsInPlaceAndTheOuterGoesOnWhenItEnds()
    {
        IEnumerator Inner()
        {
            _log.Add("inner-start");
            yield return null;
            _log.Add("inner-end");
        }
        IEnumerator Outer()
        {
            _log.Add("outer-start");
            // The inner body starts without waiting for a frame, and when it ends the outer one
            // goes on in that same frame.
            yield return Inner();
            _log.Add("outer-end");
        }
        NewHost().StartRoutine(Outer());
        Assert.Equal(["outer-start", "inner-start"], _log);
        Step();
        Assert.Equal(["outer-start", "inner-start", "inner-end", "outer-end"], _log);
    }

    [Fact]
    public void WaitUntilIsTestedEachFrameAndAnotherRoutineCanBeAwaited()
    {
        var open = false;
        var host = NewHost();
        IEnumerator Gate()
        {
            yield return new WaitUntil(() => open);
            _log.Add("gate");
        }
        var gate = host.StartRoutine(Gate());
        IEnumerator After()
        {
            yield return gate;
            _log.Add("after");
        }
        host.StartRoutine(After());
        Step(3);
        Assert.Empty(_log);
        open = true;
        Step();
        // The waiting routine was started after the one it waits for, so it goes on in the same pass.
        Assert.Equal(["gate", "after"], _log);
    }

    [Fact]
    public void StopRoutineAndStopAllEndRoutinesAndRunTheirFinallyBlocks()
    {
        // Hides the class's own Forever inside this test, adding a finally block. An iterator
        // paused at a yield runs its finally only when disposed, so the log shows that stopping
        // disposes it.
        IEnumerator Forever(string id)
        {
            try
            {
                while (true)
                {
                    _log.Add(id);
                    yield return null;
                }
            }
            finally
            {
                _log.Add(id + "-finally");
            }
        }
        var host = NewHost();
        var a = host.StartRoutine(Forever("a"));
        host.StartRoutine(Forever("b"));
        // Takes effect at once: "a-finally" is logged before the next frame runs b again.
        host.StopRoutine(a);
        Step();
        host.StopAllRoutines();
        Step();
        Assert.Equal(["a", "b", "a-finally", "b", "b-finally"], _log);
        Assert.Equal(0, RoutineScheduler.Current.RunningCount);
    }

    [Fact]
    public void RoutineThatStopsItselfDoesNotContinue()
    {
        var host = NewHost();
        // Assigned only after StartRoutine returns. The body first reads it after its opening
        // yield, in frame 1, when it is already set.
        Routine? self = null;
        IEnumerator Body()
        {
            yield return null;
            host.StopRoutine(self);
            // Stopping doesn't interrupt code that is running; the body goes on to its next yield
            // and is not resumed after that.
            _log.Add("after-stop");
            yield return null;
            _log.Add("never");
        }
        self = host.StartRoutine(Body());
        Step(3);
        Assert.Equal(["after-stop"], _log);
    }

    [Fact]
    public void DeactivatingOrDestroyingTheObjectStopsItsRoutinesButDisablingTheBehaviourDoesNot()
    {
        var onDisabled = NewHost();
        var onInactive = NewHost();
        var onDestroyed = NewHost();
        onDisabled.StartRoutine(Forever("disabled"));
        onInactive.StartRoutine(Forever("inactive"));
        onDestroyed.StartRoutine(Forever("destroyed"));
        // Drops the entries written at once by the three starts, so the list below holds frame
        // steps only.
        _log.Clear();

        onDisabled.Enabled = false;
        onInactive.GameObject.SetActive(false);
        EngineObject.Destroy(onDestroyed.GameObject);
        Step();
        Step();
        onInactive.GameObject.SetActive(true);
        Step();
        // Frame 1 runs "disabled" and still "destroyed", as Destroy takes effect later in the
        // frame. Frame 2 runs "disabled" alone, and so does frame 3: reactivating the object
        // doesn't bring its routine back.
        Assert.Equal(["disabled", "destroyed", "disabled", "disabled"], _log);
    }

    private IEnumerator Forever(string id)
    {
        while (true)
        {
            _log.Add(id);
            yield return null;
        }
    }

    [Fact]
    public void StartingOnAnInactiveObjectRunsNothingAndWarns()
    {
        var host = NewHost();
        host.GameObject.SetActive(false);
        var r = host.StartRoutine(Forever("x"));
        Step();
        // The caller still gets a routine object, one that is not running.
        Assert.False(r.IsRunning);
        Assert.Empty(_log);
        Assert.Single(Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ExceptionEndsOnlyThatRoutineAndIsLogged()
    {
        ExpectErrors("InvalidOperationException: bad step");
        IEnumerator Faulty()
        {
            // Puts the throw in a frame step instead of inside the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var host = NewHost();
        var faulty = host.StartRoutine(Faulty());
        host.StartRoutine(Forever("ok"));
        Step(2);
        Assert.False(faulty.IsRunning);
        // One entry from the start and one from each of two frames, though the faulty routine,
        // started earlier, threw in the first.
        Assert.Equal(["ok", "ok", "ok"], _log);
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("bad step"));
    }
}
