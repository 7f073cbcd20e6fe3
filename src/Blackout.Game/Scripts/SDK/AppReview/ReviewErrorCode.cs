namespace Blackout.Game.SDK.AppReview;

/// <summary>Why a review request was refused.</summary>
public enum ReviewErrorCode
{
    NoError,

    /// <summary>The review prompt is already on screen.</summary>
    PromptAlreadyOpen,
}
