namespace Blackout.Game.Timer;

/// <summary>Output kinds a countdown widget can be set up for; the widget drives whichever outputs it has.</summary>
public enum OutputType
{
    None = 0,
    StandardText = 1,
    SdfText = 2,
    HorizontalSlider = 3,
    Dial = 4,
}
