/*
 * Drives the countdown widget by hand-stepped frames and checks its text, dial, slider, end event
 * and saved time. Each test has its own engine runtime and its own preferences file, and Widget
 * builds a timer that saves under the key "ad" unless told otherwise. A restart is played by
 * disposing the runtime, calling Boot and building a second widget, so only what reached the file
 * carries over.
 */
using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Timer;
using Blackout.TestHarness;
using CountdownTimer = Blackout.Game.Timer.Timer;

namespace Blackout.Game.Tests.Countdown;

public sealed class TimerTests : IDisposable
{
    /// <summary>
    /// The name is unique to each test instance, and the path stays the same through a restart so
    /// that the second Boot reads what the first run saved.
    /// </summary>
    private readonly string _prefsFile = Path.Combine(Path.GetTempPath(), "blackout-timer-" + Guid.NewGuid().ToString("N") + ".json");
    private EngineRuntime _runtime;
    private readonly LoggedErrors _errors = new();
    /// <summary>
    /// Counts the end events of all widgets a test builds, since Widget hooks each one to this
    /// field.
    /// </summary>
    private int _ends;

    public TimerTests() => _runtime = Boot();

    private EngineRuntime Boot()
    {
        var runtime = EngineRuntime.Create();
        Prefs.Use(new PrefsStore(_prefsFile));
        return runtime;
    }

    /// <summary>A widget with text, slider and dial on its own object, counting from <paramref name="seconds"/>.</summary>
    private CountdownTimer Widget(int minutes = 0, int seconds = 10, CountMethod method = CountMethod.CountDown, bool startAtRuntime = true, string? key = "ad")
    {
        var rect = Ui.Create("Timer", Ui.CreateCanvas().Transform, default, default, new(100, 40));
        rect.AddLabel("");
        rect.GameObject.AddComponent<Slider>();
        var timer = rect.GameObject.AddComponent<CountdownTimer>(t =>
        {
            t.minutes = minutes;
            t.seconds = seconds;
            t.countMethod = method;
            t.startAtRuntime = startAtRuntime;
            t.WhatTimer = key;
        });
        timer.dialSlider = rect.GameObject.AddComponent<Image>();
        timer.onTimerEnd.AddListener(() => _ends++);
        // A frame of 0 s lets the widget start without using up time, so a test can read exact
        // starting values such as the resumed 7.0.
        _runtime.Step(0f);
        return timer;
    }

    private void Step(int frames, float dt) => _runtime.Step(frames, dt);

    [Fact]
    public void A_countdown_resumes_from_its_saved_seconds_after_a_restart()
    {
        var timer = Widget(seconds: 10);
        Step(30, 0.1f);
        Assert.Equal(7.0, timer.GetRemainingSeconds(), 3);

        _runtime.Dispose();
        _runtime = Boot();
        var resumed = Widget(seconds: 10);
        Assert.Equal(7.0, resumed.GetRemainingSeconds(), 3);
        // This leaves 7 - 0.5 = 6.5 s: the text drops the fraction, the dial is 6.5 / 10 = 0.65
        // and the slider is 10 - 0.5 = 9.5.
        Step(1, 0.5f);
        Assert.Equal("00:06", resumed.standardText!.Text);
        // The dial shows what is left of the whole time; the slider starts again from full.
        Assert.Equal(0.65f, resumed.dialSlider!.FillAmount, 3);
        Assert.Equal(9.5f, resumed.standardSlider!.Value, 3);
    }

    [Fact]
    public void Writes_the_remaining_seconds_every_frame_while_counting()
    {
        Widget(seconds: 3);
        foreach (var expected in new[] { 2.75f, 2.5f, 2.25f })
        {
            Step(1, 0.25f);
            Assert.Equal(expected, Prefs.GetFloat("ad"), 4);
        }
    }

    [Fact]
    public void An_ended_countdown_ends_again_at_every_start_until_its_key_is_deleted()
    {
        var timer = Widget(seconds: 1);
        // Ten float steps of 0.1 need not land exactly on zero, so two spare frames make room for
        // the one that ends the count. For the same reason the saved rest is checked as a range,
        // down to one whole frame below zero.
        Step(12, 0.1f);
        Assert.Equal(1, _ends);
        Assert.False(timer.timerRunning);
        Assert.InRange(Prefs.GetFloat("ad"), -0.1f, 0.02f);

        // The spent time is still saved under "ad", so this start takes it up instead of a fresh
        // second and ends in the next frame.
        timer.StartTimer();
        Step(1, 0.1f);
        Assert.Equal(2, _ends);

        Prefs.DeleteKey("ad");
        timer.StartTimer();
        Assert.Equal(1.0, timer.GetRemainingSeconds(), 5);
    }

    [Fact]
    public void A_step_past_zero_saves_the_negative_rest_and_ends_next_frame()
    {
        // Saved before the widget exists, this value wins over the configured 10 s: 0.03 - 0.04 =
        // -0.01 after one step.
        Prefs.SetFloat("ad", 0.03f);
        var timer = Widget(seconds: 10);
        Step(1, 0.04f);
        Assert.Equal(-0.01f, Prefs.GetFloat("ad"), 4);
        Assert.Equal("59:59", timer.standardText!.Text);
        Assert.Equal(0, _ends);
        Step(1, 0.04f);
        Assert.Equal("00:00", timer.standardText.Text);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void Stop_then_start_resumes_and_start_while_running_changes_nothing()
    {
        var timer = Widget(seconds: 10);
        Step(20, 0.1f);
        timer.StartTimer();
        Assert.Equal(8.0, timer.GetRemainingSeconds(), 3);

        // Stopping puts the display back to the full 10 s but leaves the saved 8 s alone, which is
        // why the next start resumes at 8.
        timer.StopTimer();
        Assert.Equal(10.0, timer.GetRemainingSeconds(), 3);
        Assert.Equal(10f, timer.standardSlider!.Value);
        Assert.Equal(1f, timer.dialSlider!.FillAmount);
        timer.StartTimer();
        Assert.Equal(8.0, timer.GetRemainingSeconds(), 3);
    }

    [Fact]
    public void A_count_up_of_zero_ends_in_its_first_frame_and_saves_nothing()
    {
        var timer = Widget(seconds: 0, method: CountMethod.CountUp);
        Step(1, 0.1f);
        // Two frames have run by now, the 0 s one in Widget and this one, yet the event came only
        // once.
        Assert.Equal(1, _ends);
        Assert.False(timer.timerRunning);
        Assert.False(Prefs.HasKey("ad"));
    }

    [Fact]
    public void Without_start_at_runtime_it_shows_the_full_time_and_waits()
    {
        var timer = Widget(minutes: 2, seconds: 5, startAtRuntime: false);
        Step(5, 0.5f);
        Assert.Equal("02:05", timer.standardText!.Text);
        Assert.False(timer.timerRunning);
    }

    /// <summary>
    /// Hidden units are dropped, not carried over: 5400 s is 1 h 30 min and shows "30:00" without
    /// hours, not "90:00". Hours run past a day, so 90000 s gives 25.
    /// </summary>
    [Theory]
    [InlineData(5400, false, true, true, "30:00")]
    [InlineData(5400, true, true, true, "01:30:00")]
    [InlineData(90000, true, true, false, "25:00")]
    [InlineData(61.9, false, false, true, "01")]
    [InlineData(-0.01, false, true, true, "59:59")]
    [InlineData(100, false, false, false, "")]
    public void Time_text(double seconds, bool hours, bool minutes, bool secs, string expected)
    {
        var timer = Widget(startAtRuntime: false);
        timer.hoursDisplay = hours;
        timer.minutesDisplay = minutes;
        timer.secondsDisplay = secs;
        Assert.Equal(expected, timer.DisplayFormattedTime(seconds));
    }

    public void Dispose()
    {
        try
        {
            _runtime.Dispose();
            // Deleting a file that does not exist does not throw, so tests that saved nothing pass
            // through here too.
            File.Delete(_prefsFile);
        }
        finally { _errors.Dispose(); }
    }
}
