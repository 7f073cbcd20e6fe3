/*
 * Checks the review flow and the clearing of a saved preference at quit. A review run spans
 * frames: OnReview starts a request, the resulting info is held in PendingReviewInfo while the
 * prompt is up, and answering the prompt clears it. Because of this the tests step frames between
 * each action and its check.
 */
using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Game.SDK.AppReview;

namespace Blackout.Game.Tests.Ads;

public sealed class ReviewAndSleepTests : AdsFixture
{
    /// <summary>
    /// Steps one zero-length frame so the component has started before a test uses it.
    /// </summary>
    private Review StartedReview()
    {
        var review = new GameObject("Review").AddComponent<Review>();
        Step(1, 0f);
        return review;
    }

    [Fact]
    public void A_review_run_requests_then_launches_the_prompt_and_clears_the_info_when_answered()
    {
        var review = StartedReview();
        Assert.Same(review, Review.Instance);

        review.OnReview();
        Assert.Null(LocalReviewPrompt.Current);
        Step(2);
        var prompt = LocalReviewPrompt.Current!;
        Assert.NotNull(review.PendingReviewInfo);

        // The star buttons count from zero, so index 3 gives 4 stars.
        prompt.StarButtons[3].Click();
        Step(2);
        Assert.Equal(4, prompt.Stars);
        Assert.Null(LocalReviewPrompt.Current);
        Assert.Null(review.PendingReviewInfo);
    }

    [Fact]
    public void A_refused_request_ends_the_run_without_launching_or_touching_the_info()
    {
        var review = StartedReview();
        review.OnReview();
        Step(2);
        var open = LocalReviewPrompt.Current!;
        var held = review.PendingReviewInfo;

        // The first prompt is still open, so this second request is refused; the open prompt and
        // the info held for it must both survive.
        review.OnReview();
        Step(3);

        Assert.Same(open, LocalReviewPrompt.Current);
        Assert.Single(EngineObject.FindObjectsByType<LocalReviewPrompt>());
        Assert.Same(held, review.PendingReviewInfo);
    }

    [Fact]
    public void Two_runs_started_together_are_independent()
    {
        var review = StartedReview();
        review.OnReview();
        review.OnReview();
        Step(2);
        // Both requests pass; the second launch finds the prompt already up and ends.
        Assert.Single(EngineObject.FindObjectsByType<LocalReviewPrompt>());
        LocalReviewPrompt.Current!.NotNowButton!.Click();
        Step(2);
        Assert.Null(review.PendingReviewInfo);
    }

    [Fact]
    public void SleepTIme_forgets_the_key_ad_at_quit_and_nothing_else()
    {
        var file = Path.Combine(Path.GetTempPath(), "blackout-prefs-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            Prefs.Use(new PrefsStore(file));
            Prefs.SetFloat("ad", 12.5f);
            Prefs.SetFloat("other", 3f);
            new GameObject("Sleep").AddComponent<SleepTIme>();
            Step(1, 0f);
            // Starting the component must leave the key alone; only quitting removes it.
            Assert.True(Prefs.HasKey("ad"));

            Application.Quit();

            // A second store on the same file shows what reached the disk, not what the first one
            // holds in memory.
            var restarted = new PrefsStore(file);
            Assert.False(restarted.HasKey("ad"));
            Assert.Equal(3f, restarted.GetFloat("other"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
