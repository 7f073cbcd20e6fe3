namespace Blackout.Engine;

/// <summary>
/// The frame clock. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step's length, as
/// game code that moves bodies in FixedUpdate expects.
/// </summary>
public static class Time
{
    /// <summary>Seconds since the last frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => EngineRuntime.Current.InFixedStep ? EngineRuntime.Current.FixedDeltaTime : EngineRuntime.Current.DeltaTime;

    /// <summary>Seconds since the last frame, even inside a fixed step.</summary>
    public static float FrameDeltaTime => EngineRuntime.Current.DeltaTime;

    /// <summary>Seconds of one fixed step.</summary>
    public static float FixedDeltaTime => EngineRuntime.Current.FixedDeltaTime;

    /// <summary>Seconds of game time since the runtime started, at the start of this frame.</summary>
    public static double TotalTime => EngineRuntime.Current.TotalTime;

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public static long FrameCount => EngineRuntime.Current.FrameCount;
}
