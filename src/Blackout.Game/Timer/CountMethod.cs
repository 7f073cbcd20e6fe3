namespace Blackout.Game.Timer;

/// <summary>Direction of a countdown widget's count.</summary>
public enum CountMethod
{
    CountDown = 0,
    CountUp = 1,
}
