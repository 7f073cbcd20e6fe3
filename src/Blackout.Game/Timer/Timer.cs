using System.Globalization;
using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Engine.UI;

namespace Blackout.Game.Timer;

/// <summary>
/// A countdown (or count-up) widget showing its time as text, slider and dial, raising
/// <see cref="onTimerEnd"/> when the count ends. A count-down saves its remaining seconds under
/// <see cref="WhatTimer"/> in every frame and resumes from them at the next start, also in a later run,
/// until the key is deleted. Counts only while its object is active.
/// </summary>
public sealed class Timer : Behaviour
{
    private const double EndThreshold = 0.02;

    private int _hours;
    private int _minutes;
    private int _seconds;
    private string? _whatTimer;

    /// <summary>Raised when a count ends.</summary>
    public UiEvent onTimerEnd { get; } = new();

    /// <summary>Hours of the set time, 0 to 23.</summary>
    public int hours { get => _hours; set => _hours = Math.Clamp(value, 0, 23); }

    /// <summary>Minutes of the set time, 0 to 59.</summary>
    public int minutes { get => _minutes; set => _minutes = Math.Clamp(value, 0, 59); }

    /// <summary>Seconds of the set time, 0 to 59.</summary>
    public int seconds { get => _seconds; set => _seconds = Math.Clamp(value, 0, 59); }

    /// <summary>Start counting before the first frame.</summary>
    public bool startAtRuntime { get; set; } = true;

    public bool hoursDisplay { get; set; }

    public bool minutesDisplay { get; set; } = true;

    public bool secondsDisplay { get; set; } = true;

    /// <summary>The saved-preference key of the remaining seconds; none counts as "", shared by all such widgets.</summary>
    public string? WhatTimer { get => _whatTimer; set => _whatTimer = value; }

    public CountMethod countMethod { get; set; } = CountMethod.CountDown;

    /// <summary>Declared output kind; the widget drives every output it has regardless.</summary>
    public OutputType outputType { get; set; } = OutputType.None;

    public Label? standardText { get; set; }

    public Slider? standardSlider { get; set; }

    /// <summary>The dial: an image whose fill shows the part of the time.</summary>
    public Image? dialSlider { get; set; }

    public bool timerRunning { get; private set; }

    /// <summary>Blocks a start; nothing sets it but a reset, which clears it.</summary>
    public bool timerPaused { get; private set; }

    /// <summary>For a count-down the time left, for a count-up the time counted so far.</summary>
    public double timeRemaining { get; private set; }

    private string Key => _whatTimer ?? "";

    protected override void Awake()
    {
        standardText ??= GetComponent<Label>();
        standardSlider ??= GetComponent<Slider>();
        dialSlider ??= GetComponent<Image>();
        var total = ReturnTotalSeconds();
        if (standardSlider is { } slider)
        {
            slider.MaxValue = total;
            slider.Value = countMethod == CountMethod.CountUp ? slider.MinValue : slider.MaxValue;
        }
        if (dialSlider is { } dial) dial.FillAmount = countMethod == CountMethod.CountUp ? 0f : 1f;
    }

    protected override void Start()
    {
        if (startAtRuntime)
        {
            StartTimer();
        }
        else if (standardText is { } text)
        {
            text.Text = DisplayFormattedTime(countMethod == CountMethod.CountUp ? 0 : ReturnTotalSeconds());
        }
    }

    /// <summary>Starts a count; nothing while one runs. A count-down resumes from the saved seconds when there are any.</summary>
    public void StartTimer()
    {
        if (timerRunning || timerPaused) return;
        ResetTimer();
        timerRunning = true;
        if (countMethod == CountMethod.CountUp) return;
        timeRemaining = Prefs.HasKey(Key) ? Prefs.GetFloat(Key) : ReturnTotalSeconds();
    }

    /// <summary>Stops the count and resets the outputs; the saved seconds stay.</summary>
    public void StopTimer()
    {
        timerRunning = false;
        ResetTimer();
    }

    public double GetRemainingSeconds() => timeRemaining;

    /// <summary>The set time in seconds.</summary>
    public float ReturnTotalSeconds() => _hours * 3600f + _minutes * 60f + _seconds;

    /// <summary>Sets <see cref="timeRemaining"/> to the given time and returns it; the text is not refreshed.</summary>
    public double ConvertToTotalSeconds(float hours, float minutes, float seconds)
    {
        timeRemaining = hours * 3600f + minutes * 60f + seconds;
        return timeRemaining;
    }

    /// <summary>The time text of <paramref name="remainingSeconds"/> with the display flags ("30:00" for 1800 s by default).</summary>
    public string DisplayFormattedTime(double remainingSeconds)
    {
        var (h, m, s) = RemainingSecondsToHHMMSSMMM(remainingSeconds);
        var text = "";
        if (hoursDisplay) text += Two(h) + (minutesDisplay || secondsDisplay ? ":" : "");
        if (minutesDisplay) text += Two(m) + (secondsDisplay ? ":" : "");
        if (secondsDisplay) text += Two(s);
        return text;
    }

    protected override void Update()
    {
        if (!timerRunning) return;
        if (countMethod == CountMethod.CountDown)
        {
            CountDown();
            if (standardSlider is not null) StandardSliderDown();
            if (dialSlider is not null) DialSliderDown();
        }
        else
        {
            CountUp();
            if (standardSlider is not null) StandardSliderUp();
            if (dialSlider is not null) DialSliderUp();
        }
    }

    private void ResetTimer()
    {
        timerPaused = false;
        var total = ReturnTotalSeconds();
        var up = countMethod == CountMethod.CountUp;
        timeRemaining = up ? 0 : total;
        ShowText();
        if (standardSlider is { } slider)
        {
            slider.MaxValue = total;
            slider.Value = up ? slider.MinValue : slider.MaxValue;
        }
        if (dialSlider is { } dial) dial.FillAmount = up ? 0f : 1f;
    }

    private void CountDown()
    {
        if (timeRemaining > EndThreshold)
        {
            timeRemaining -= Time.FrameDeltaTime;
            Prefs.SetFloat(Key, (float)timeRemaining);
        }
        else
        {
            // The key keeps its last value (0.02 s or less): the next start ends at once.
            timeRemaining = 0;
            timerRunning = false;
            onTimerEnd.Invoke();
        }
        ShowText();
    }

    private void CountUp()
    {
        var total = ReturnTotalSeconds();
        if (timeRemaining < total)
        {
            timeRemaining += Time.FrameDeltaTime;
            ShowText();
        }
        else
        {
            onTimerEnd.Invoke();
            timeRemaining = total;
            ShowText();
            timerRunning = false;
        }
    }

    // The slider runs on frame time alone, not on timeRemaining: after a resume it starts from full.
    private void StandardSliderDown()
    {
        var slider = standardSlider!;
        if (slider.Value > slider.MinValue) slider.Value -= Time.FrameDeltaTime;
    }

    private void StandardSliderUp()
    {
        var slider = standardSlider!;
        if (slider.Value < slider.MaxValue) slider.Value += Time.FrameDeltaTime;
    }

    private void DialSliderDown()
    {
        var total = ReturnTotalSeconds();
        dialSlider!.FillAmount = total == 0f ? 1f : 1f - Math.Clamp((float)((timeRemaining - total) / (0 - total)), 0f, 1f);
    }

    private void DialSliderUp()
    {
        var total = ReturnTotalSeconds();
        dialSlider!.FillAmount = total == 0f ? 0f : Math.Clamp((float)(timeRemaining / total), 0f, 1f);
    }

    private void ShowText()
    {
        if (standardText is { } text) text.Text = DisplayFormattedTime(timeRemaining);
    }

    // Never called: kept for scenes that would start from a custom time without a reset.
    private void StartTimerCustom(double timeToSet)
    {
        if (timerRunning || timerPaused) return;
        timeRemaining = timeToSet;
        timerRunning = true;
    }

    private static (float Hours, float Minutes, float Seconds) RemainingSecondsToHHMMSSMMM(double totalSeconds)
    {
        var x = (float)totalSeconds;
        var h = MathF.Floor(x / 60f / 60f);
        var m = MathF.Floor(x / 60f - 60f * h);
        var s = MathF.Floor(x - h * 3600f - m * 60f);
        return (h, m, s);
    }

    private static string Two(float value) => string.Format(CultureInfo.InvariantCulture, "{0:00}", value);
}
