namespace Blackout.Game.SDK.AppReview;

/// <summary>The permission to show the review prompt once, given by a successful request.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(long requestedFrame) => RequestedFrame = requestedFrame;

    /// <summary>The frame of the request.</summary>
    public long RequestedFrame { get; }
}
