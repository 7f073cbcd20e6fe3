/*
 * Checks the slider's value, its fill and its change event. The constructor puts a 400 pixel wide
 * slider at x 100 with a stretched fill inside; the tests change the value by pointer or by code
 * and look at what was stored and reported.
 */
using System.Numerics;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Engine.Tests.UI;

public sealed class SliderTests : UiFixture
{
    private readonly Slider _slider;
    private readonly RectTransform _fill;

    public SliderTests()
    {
        var rect = Ui.Create("slider", Canvas.Transform, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 30));
        rect.AddImage(Color.Gray);
        _fill = Ui.CreateStretched("fill", rect.Transform);
        _fill.AddImage(Color.Green);
        _slider = rect.GameObject.AddComponent<Slider>(s => s.FillRect = _fill);
    }

    [Fact]
    public void ADragSetsTheValueFromThePointerAndTheFillFollows()
    {
        var values = new List<float>();
        _slider.OnValueChanged.AddListener(values.Add);

        Press(200, 110);
        MoveMouse(203, 110);  // below the drag threshold, still followed
        MoveMouse(900, 110);

        // The value is the pointer's share of the width: (200 - 100) / 400 = 0.25 and (203 - 100)
        // / 400 = 0.2575. At 900 the pointer is past the right end, so the value stops at 1.
        Assert.Equal([0.25f, 0.2575f, 1f], values);
        Assert.Equal(new Vector2(1, 1), _fill.AnchorMax);
    }

    [Theory]
    [InlineData(-5f, false, 0f)]
    [InlineData(12.6f, false, 10f)]
    [InlineData(3.4f, true, 3f)]
    [InlineData(3.6f, true, 4f)]
    public void ValueIsClampedAndRounded(float set, bool whole, float expected)
    {
        // The limit is raised before the value is set; under the initial maximum of 1, 3.6 would
        // be cut to 1.
        _slider.MaxValue = 10;
        _slider.WholeNumbers = whole;

        _slider.Value = set;

        Assert.Equal(expected, _slider.Value);
    }

    [Fact]
    public void AListenerThatClampsTheValueEndsWithTheClampedValueReported()
    {
        var seen = new List<float>();
        // Set before the listener is added, so 0.5 doesn't show up in seen.
        _slider.Value = 0.5f;
        _slider.OnValueChanged.AddListener(v =>
        {
            seen.Add(v);
            // Writing the value here causes a second round with 0.01, in which the condition no
            // longer holds.
            if (_slider.Value <= 0) _slider.Value = 0.01f;
        });

        _slider.Value = 0;

        Assert.Equal(0.01f, _slider.Value);
        Assert.Equal([0f, 0.01f], seen);
    }

    [Fact]
    public void AListenerThatNeverSettlesIsCutOffKeepingTheLastValue()
    {
        // A high maximum keeps clamping from settling the value before the cut-off. The value
        // starts at 1 and grows by 1 with each call, hence the rounds plus 1 at the end.
        _slider.MaxValue = 1000;
        var calls = 0;
        _slider.OnValueChanged.AddListener(v =>
        {
            calls++;
            _slider.Value = v + 1;
        });

        _slider.Value = 1;

        Assert.Equal(Slider.MaxNotifyRounds, calls);
        Assert.Equal(Slider.MaxNotifyRounds + 1, _slider.Value);
        Assert.Contains(Log.Entries, e => e.Message.Contains("kept changing"));
    }
}
