/*
 * Exercises the ad facade against the local mediation, checking start-up settings, the banner,
 * interstitials, rewarded votes and consent. Tests get the facade and its vote controller from
 * Facade(), then drive time with Step, because ads become ready, cards count down and buttons
 * unlock only as frames pass. A rewarded vote runs from Vote, through the card shown by the
 * manager, to the item percentages once the card closes. Screen, LocalAdMediation and Analytics
 * are static state, so the tests read results there as well as on the facade.
 */
using AdsFacade = Blackout.Game.SDK.ADS.Ads;
using Blackout.Engine;
using Blackout.Engine.Platform;
using Blackout.Engine.UI;
using Blackout.Game.SDK.ADS;

namespace Blackout.Game.Tests.Ads;

public sealed class AdsTests : AdsFixture
{
    [Fact]
    public void Start_builds_manager_zero_with_the_data_option_and_sets_the_screen()
    {
        // VSync on and 60 frames per second are the opposite of what start-up must leave, so the
        // later checks can pass only if starting the facade changed them.
        Screen.Current.VSync = true;
        Screen.Current.TargetFrameRate = 60;
        var (ads, _) = Facade();

        Assert.Same(ads, AdsFacade.Instance);
        Assert.Equal(LocalAdMediation.ManagerIds[0], ads.manager!.ManagerId);
        Assert.Equal("LDU", ads.manager.Extras[AdsFacade.DataProcessingOptionsKey]);
        Assert.True(ads.manager.ReturnToAppAdsEnabled);
        Assert.True(LocalAdMediation.AllowInterstitialWhenVideoCheaper);
        Assert.True(LocalAdMediation.EventsOnMainThread);
        Assert.True(Screen.Current.NeverSleep);
        Assert.False(Screen.Current.VSync);
        Assert.Equal(120, Screen.Current.TargetFrameRate);
    }

    [Fact]
    public void The_banner_is_a_full_width_strip_at_the_top_centre()
    {
        var (ads, _) = Facade();
        var banner = ads.adViewAdaptive!;
        Assert.True(banner.GameObject.ActiveSelf);
        Assert.Equal(BannerPosition.TopCenter, banner.Position);
        var strip = banner.Strip!.ScreenRect;
        Assert.Equal(0f, strip.Y);
        Assert.Equal(0f, strip.X);
        Assert.Equal(Screen.Current.Width, strip.Width, 0.5f);
        Assert.InRange(strip.Height, 1f, Screen.Current.Height / 4f);
    }

    [Fact]
    public void The_banner_component_switches_the_banner_on_and_reports_entering()
    {
        // Taken before the component exists, to show that the banner starts hidden and that the
        // component switches on this same view.
        var view = AdBannerView.Get(BannerSize.AdaptiveFullWidth);
        Assert.False(view.GameObject.ActiveSelf);
        new GameObject("Banner").AddComponent<Banner>();
        Step(1, 0f);
        Assert.True(view.GameObject.ActiveSelf);
        Assert.Equal([("Entered the game", "{\"enter\":\"1\"}")], Analytics.Events);
    }

    [Fact]
    public void ShowAd_shows_an_interstitial_only_once_one_is_ready()
    {
        var (ads, _) = Facade();
        ads.ShowAd();
        Assert.Null(ads.manager!.Showing);

        // Ten frames are enough for the first ad to load; the call before them found nothing ready
        // and showed nothing.
        Step(10);
        ads.ShowAd();
        var card = ads.manager.Showing!;
        Assert.Equal(AdType.Interstitial, card.Type);

        // One card at a time, and a closed one has to load again.
        ads.ShowAd();
        Assert.Same(card, ads.manager.Showing);
        card.CloseButton!.Click();
        Step(1);
        Assert.False(card.IsAlive());
        ads.ShowAd();
        Assert.Null(ads.manager.Showing);
    }

    /// <summary>
    /// Percentages start at 9, 30, 60. A watched ad adds 1 to the chosen item and takes 1 from
    /// another, so the total stays 99: options 0 and 1 take from the third item, option 2 from the
    /// first. The last row closes the card early and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, true, new[] { 10, 30, 59 })]
    [InlineData(1, true, new[] { 9, 31, 59 })]
    [InlineData(2, true, new[] { 8, 30, 61 })]
    [InlineData(1, false, new[] { 9, 30, 60 })]
    public void A_rewarded_ad_watched_to_the_end_is_one_vote(int option, bool watchToEnd, int[] expected)
    {
        var (ads, votes) = Facade();
        Step(10);
        votes.ItemProcents = [9, 30, 60];
        var mainThread = Environment.CurrentManagedThreadId;
        var eventThreads = new List<int>();
        ads.manager!.RewardedCompleted += () => eventThreads.Add(Environment.CurrentManagedThreadId);
        ads.manager.RewardedClosed += () => eventThreads.Add(Environment.CurrentManagedThreadId);

        ads.Vote(option);
        Assert.False(ads.RewardWas);
        var card = ads.manager.Showing!;
        Assert.Equal(AdType.Rewarded, card.Type);
        // 51 frames reach the end of the reward countdown, while 20 stop well short of it, so the
        // card closes unrewarded.
        Step(watchToEnd ? 51 : 20);
        Assert.Equal(watchToEnd, card.Rewarded);
        card.Close();
        Step(1);

        // RewardWas turns true even when no reward was earned: it says the vote has settled, not
        // that it counted.
        Assert.True(ads.RewardWas);
        Assert.Equal(expected, votes.ItemProcents);
        // A full watch raises completed and closed, an early close only closed.
        Assert.Equal(watchToEnd ? 2 : 1, eventThreads.Count);
        Assert.All(eventThreads, t => Assert.Equal(mainThread, t));
    }

    [Fact]
    public void The_countdown_shows_on_the_rewarded_card()
    {
        var (ads, _) = Facade();
        Step(10);
        ads.Vote(0);
        var countdown = ads.manager!.Showing!.GetComponentsInChildren<Label>().Single(l => l.GameObject.Name == "Countdown");
        Assert.Equal("Reward in 5", countdown.Text);
        // 11 frames take one second off the countdown, and the 40 after them bring the total to
        // the 51 that earn the reward.
        Step(11);
        Assert.Equal("Reward in 4", countdown.Text);
        Step(40);
        Assert.Equal("Reward earned", countdown.Text);
    }

    [Fact]
    public void A_vote_without_a_ready_ad_locks_the_buttons_with_a_countdown()
    {
        var (ads, _) = Facade();
        ads.Vote(1);
        var labels = ads.RewardErrorTexts;
        var shown = new List<string>();
        // Each frame lasts one second. The lock starts at 5, so the first frame reads 4; the fifth
        // reads 0 and is still locked, and only the sixth clears the text and frees the buttons.
        for (var frame = 0; frame < 7; frame++)
        {
            Step(1, 1f);
            Assert.All(labels, l => Assert.Equal(labels[0].Text, l.Text));
            shown.Add(labels[0].Text + (ads.RewardButtons.All(b => !b.Interactable) ? " locked" : ""));
        }
        Assert.Equal(["4 locked", "3 locked", "2 locked", "1 locked", "0 locked", "", ""], shown);
        Assert.True(ads.RewardButtons.All(b => b.Interactable));
    }

    [Fact]
    public void A_failed_show_while_pending_locks_and_settles()
    {
        var (ads, _) = Facade();
        Step(10);
        ads.Vote(2);
        // Another show while the card is up fails: the facade locks the buttons and settles.
        ads.manager!.Show(AdType.Rewarded);
        Assert.True(ads.RewardWas);
        // No frame runs after the failed Show, so the failure has to be handled inside that call
        // and the timer still holds its full 5 seconds.
        Assert.Equal(5f, ads.AdButtonTimer);
    }

    [Fact]
    public void Consent_can_be_reset()
    {
        LocalAdMediation.UserConsent = AdConsent.Granted;
        LocalAdMediation.ResetUserConsent();
        Assert.Equal(AdConsent.Undefined, LocalAdMediation.UserConsent);
    }
}
