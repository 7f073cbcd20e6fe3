using Blackout.Engine;

namespace Blackout.Game.SDK.AppReview;

/// <summary>
/// The review flow of this build: no store takes ratings on the desktop, so the flow opens a small
/// local prompt. Request first, then launch with the request's <see cref="ReviewInfo"/>. A request
/// completes in the next frame; it is refused while the prompt is on screen. Main thread only.
/// </summary>
public sealed class LocalReviewFlow
{
    /// <summary>The prompt on screen, if any.</summary>
    public LocalReviewPrompt? Prompt => LocalReviewPrompt.Current;

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var frame = Time.FrameCount;
        var error = Prompt is null ? ReviewErrorCode.NoError : ReviewErrorCode.PromptAlreadyOpen;
        var info = error == ReviewErrorCode.NoError ? new ReviewInfo(frame) : null;
        return new ReviewOperation<ReviewInfo>(() => Time.FrameCount > frame, error, () => info);
    }

    /// <summary>
    /// Opens the prompt; done when the player closes it, with the stars given (0 for none). With the
    /// prompt already open nothing new opens and the step is done at once.
    /// </summary>
    public ReviewOperation<int> LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (Prompt is not null) return new ReviewOperation<int>(static () => true, ReviewErrorCode.NoError, static () => 0);
        var prompt = LocalReviewPrompt.Open();
        return new ReviewOperation<int>(() => prompt.IsClosed, ReviewErrorCode.NoError, () => prompt.Stars);
    }
}
