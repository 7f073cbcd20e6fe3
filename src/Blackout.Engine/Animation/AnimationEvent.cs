namespace Blackout.Engine.Animation;

/// <summary>A call made when a clip's playback passes <see cref="Time"/>: the method named <see cref="FunctionName"/> on every component of the animator's object.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, string? StringParameter = null);
