namespace Blackout.Engine.Routines;

/// <summary>
/// Yielded from a routine: resume once this many seconds of game time have passed. One instance
/// may be yielded again and again; the wait is counted from each yield.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Seconds of game time to wait.</summary>
    public float Seconds { get; } = seconds;
}
