/*
 * Checks how AdsManager picks between a primary network and the secondary Ovra network, paces
 * interstitials, retries failed loads and routes rewarded callbacks. Each test builds an AdsWorld
 * whose scripted networks decide load results up front, then raises network events by hand and
 * moves time with Host.Step. Steps are split just before and at a deadline, such as 4.9 and 0.1
 * seconds, to pin when a delayed action happens. The network objects are read through AdsWorld,
 * which returns the newest interstitial or video, so a test that needs an older one must keep its
 * own reference.
 */
using Vorda.Engine.Core;
using Vorda.Game.Monetization;
using Vorda.Platform.Ads;
using Vorda.Platform.Ads.Testing;

namespace Vorda.Game.Tests.Monetization;

public sealed class AdsManagerTests
{
    // x = the request showed (and ran its callback), . = skipped by pacing.
    [Theory]
    [InlineData(0, false, "xxxx")]
    [InlineData(2, false, "..x..x")]
    [InlineData(3, false, "...x...")]
    [InlineData(2, true, "x..x")]
    [InlineData(3, true, "x...x")]
    public void Interstitial_pacing(int pacing, bool reset, string expected)
    {
        using var w = new AdsWorld(p => p.InterstitialLoad = ScriptedLoad.Succeed, a => a.TimeShowIntersitialAds = pacing);
        if (reset) w.Ads.ResetTimeShow();
        var pattern = "";
        foreach (var _ in expected)
        {
            var shows = w.Interstitial.Shows;
            var called = false;
            w.Ads.RequestShowIntersitialAds(() => called = true);
            // The callback must have run before the request returns, and exactly when the show
            // count went up.
            Assert.Equal(called, w.Interstitial.Shows > shows);
            pattern += called ? "x" : ".";
            // Makes the ad ready again, so the next character depends on pacing and not on a
            // reload.
            w.Interstitial.Loaded = true;
        }
        Assert.Equal(expected, pattern);
    }

    [Fact]
    public void A_request_that_passes_pacing_runs_its_callback_even_when_no_network_has_an_ad()
    {
        // Nothing is scripted to load and no Ovra placement is ready, so the request falls through
        // both networks. The callback must still run, because the caller continues its own flow
        // from there.
        using var w = new AdsWorld();
        var called = 0;
        w.Ads.RequestShowIntersitialAds(() => called++);
        Assert.Equal(1, called);
        Assert.Equal(0, w.Interstitial.Shows);
        Assert.Empty(w.Ovra.Shown);
        Assert.True(w.Ads.CanShowIntersitialAds());
    }

    [Fact]
    public void Ads_that_never_load_are_tried_11_and_16_times_every_5_seconds()
    {
        using var w = new AdsWorld(p =>
        {
            p.BannerLoad = ScriptedLoad.Fail;
            p.InterstitialLoad = ScriptedLoad.Fail;
        });
        // Entry n of each list holds the load count after n periods of five seconds; entry 0 is
        // the load made at start-up.
        var banner = new List<int> { w.Primary.BannerLoads };
        var interstitial = new List<int> { w.Primary.InterstitialLoads };
        w.Host.Step(4.9);
        Assert.Equal(1, w.Primary.BannerLoads);
        w.Host.Step(0.1);
        // Together with the step above, this covers 21 periods, more than either format's retries
        // need, so the counts at the end prove that retrying stopped.
        for (var i = 0; i < 20; i++)
        {
            banner.Add(w.Primary.BannerLoads);
            interstitial.Add(w.Primary.InterstitialLoads);
            w.Host.Step(5);
        }
        // One first load plus 10 retries makes 11 for the banner, and one plus 15 makes 16 for the
        // interstitial. The sixteenth interstitial try therefore comes after 15 periods, or 75
        // seconds.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 11, 11], banner.Take(13));
        Assert.Equal(11, w.Primary.BannerLoads);
        Assert.Equal(16, w.Primary.InterstitialLoads);
        Assert.Equal(16, interstitial[15]);
        // Each reload replaces the view it failed with.
        Assert.All(w.Primary.Banners.SkipLast(1), b => Assert.True(b.Destroyed));
        Assert.True(w.Host.Logs.Contains("Interstitial ad not ready at the moment! Please try again later!"));
    }

    [Fact]
    public void With_the_primary_switched_off_nothing_primary_is_made_and_requests_go_to_the_secondary()
    {
        // The flag is set before the first frame, because the primary formats are created at
        // start-up.
        using var w = new AdsWorld(place: a => a.IsShowBannerBrisco = false);
        Assert.Empty(w.Primary.Banners);
        Assert.Empty(w.Primary.Interstitials);
        Assert.Empty(w.Primary.Rewardeds);
        Assert.Equal(0, w.Ads.GetHeightBanner());
        // Asked twice because the height is remembered after the first call, and the remembered
        // answer must also be 0.
        Assert.Equal(0, w.Ads.GetHeightBanner());

        w.Ads.RequestShowBanner(null, null);
        // The banner request was made before Ovra was initialized, so it is held and goes through
        // at the next check, half a second later.
        w.Ovra.IsInitialized = true;
        w.Host.Step(0.5);
        Assert.Equal(["Banner_Android"], w.Ovra.BannerShows);

        w.Ovra.Ready.Add("Rewarded_Android");
        var rewarded = 0;
        w.Ads.RequestShowVideoReward(() => rewarded++, null);
        Assert.Equal(["Rewarded_Android"], w.Ovra.Shown);
        // The reward follows the network's finish event, not the request itself.
        w.Ovra.RaiseFinish("Rewarded_Android", ShowResult.Finished);
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void Loaded_primary_formats_are_shown_and_the_banner_hides_the_secondary_first()
    {
        using var w = new AdsWorld(p =>
        {
            p.BannerLoad = ScriptedLoad.Succeed;
            p.RewardedLoad = ScriptedLoad.Succeed;
        });
        var banner = w.Primary.Banners.Single();
        // A loaded banner stays hidden until it is requested.
        Assert.False(banner.Visible);
        var done = 0;
        // The success callback runs during the request, and the failure callback must not run at
        // all. Ovra's banner is told to hide even though none was shown.
        w.Ads.RequestShowBanner(() => done++, () => Assert.Fail("never"));
        Assert.True(banner.Visible);
        Assert.Equal(1, w.Ovra.BannerHides);
        Assert.Equal(1, done);
        w.Ads.RequestHideBanner();
        Assert.False(banner.Visible);

        // Both networks now have a video ready, so this shows that the primary is preferred.
        w.Ovra.Ready.Add("Rewarded_Android");
        w.Ads.RequestShowVideoReward(null, null);
        Assert.Equal(1, w.Video.Shows);
        Assert.Empty(w.Ovra.Shown);
    }

    [Fact]
    public void Only_the_latest_rewarded_request_gets_callbacks()
    {
        using var w = new AdsWorld(p => p.RewardedLoad = ScriptedLoad.Succeed);
        var calls = new List<string>();
        w.Ads.RequestShowVideoReward(() => calls.Add("first done"), () => calls.Add("first fail"));
        // Makes the same video ready again, so the second request also reaches the primary and
        // replaces the stored callbacks.
        w.Video.Loaded = true;
        w.Ads.RequestShowVideoReward(() => calls.Add("second done"), () => calls.Add("second fail"));
        w.Video.RaiseUserEarnedReward();
        w.Video.RaiseFailedToShow("broken");
        // The secondary network's reward goes to the latest request too, on either rewarded placement.
        w.Ovra.RaiseFinish("Rewarded_iOS", ShowResult.Finished);
        // The success callback appears twice because the callbacks stay stored after they run, and
        // a later event from either network invokes them again.
        Assert.Equal(["second done", "second fail", "second done"], calls);
    }

    [Fact]
    public void Rewarded_requests_while_videos_are_off_invoke_nothing()
    {
        using var w = new AdsWorld(p => p.RewardedLoad = ScriptedLoad.Succeed, a => a.UseVideoReward = false);
        w.Ovra.Ready.Add("Rewarded_Android");
        var calls = 0;
        w.Ads.RequestShowVideoReward(() => calls++, () => calls++);
        // Network events are raised by hand here to show that the refused request stored no
        // callbacks that could answer later.
        w.Video.RaiseUserEarnedReward();
        w.Video.RaiseFailedToShow("x");
        w.Ovra.RaiseFinish("Rewarded_Android", ShowResult.Finished);
        w.Host.RunFor(2);
        Assert.Equal(0, calls);
        Assert.Equal(0, w.Video.Shows);
        Assert.Empty(w.Ovra.Shown);
        // The start-up load still happens: the switch stops requests, not the loading of the first
        // video.
        Assert.Equal(1, w.Video.Loads);
    }

    [Fact]
    public void A_failed_interstitial_does_not_answer_the_rewarded_request_but_a_failed_video_does()
    {
        using var w = new AdsWorld();
        w.Ovra.Ready.Add("Rewarded_Android");
        var failed = 0;
        w.Ads.RequestShowVideoReward(null, () => failed++);
        // Ovra reports both formats to one listener, so the placement name has to decide whether a
        // failure belongs to the rewarded request.
        w.Ovra.RaiseFinish("Interstitial_Android", ShowResult.Failed);
        Assert.Equal(0, failed);
        // A skipped video gives neither a reward nor a failure.
        w.Ovra.RaiseFinish("Rewarded_Android", ShowResult.Skipped);
        Assert.Equal(0, failed);
        w.Ovra.RaiseFinish("Rewarded_Android", ShowResult.Failed);
        Assert.Equal(1, failed);
        // Both failed results are logged, including the interstitial's, while the skipped one adds
        // no such line.
        Assert.Equal(2, w.Host.Logs.Entries.Count(e => e.Message == "The ad did not finish due to an error."));
    }

    [Fact]
    public void A_closed_rewarded_video_is_replaced_by_a_fresh_one_so_the_next_comes_from_the_primary()
    {
        using var w = new AdsWorld(p => p.RewardedLoad = ScriptedLoad.Succeed);
        // Kept in a variable because w.Video returns the new object once the replacement exists.
        var first = w.Video;
        w.Ads.RequestShowVideoReward(null, null);
        first.RaiseUserEarnedReward();
        first.RaiseClosed();
        // The replacement comes half a second after closing: at 0.25 seconds the old video is
        // still current, and at 0.5 it has been destroyed and replaced.
        w.Host.Step(0.25);
        Assert.Same(first, w.Video);
        w.Host.Step(0.25);
        Assert.NotSame(first, w.Video);
        Assert.True(first.Destroyed);
        Assert.True(w.Video.IsLoaded());

        // With Ovra ready as well, an unloaded replacement would have sent this request to the
        // secondary.
        w.Ovra.Ready.Add("Rewarded_Android");
        w.Ads.RequestShowVideoReward(null, null);
        Assert.Equal(1, w.Video.Shows);
        Assert.Empty(w.Ovra.Shown);
    }

    [Fact]
    public void A_failed_rewarded_load_is_retried_every_5_seconds_at_most_10_times()
    {
        using var w = new AdsWorld(p => p.RewardedLoad = ScriptedLoad.Fail);
        w.Host.Step(4.9);
        Assert.Equal(1, w.Video.Loads);
        w.Host.Step(0.1);
        Assert.Equal(2, w.Video.Loads);
        // Twenty more periods pass, but the count stops at 11: the start-up load plus 10 retries.
        // The count grows on one object, so a retry reloads the same video instead of making a new
        // one.
        for (var i = 0; i < 20; i++) w.Host.Step(5);
        Assert.Equal(11, w.Video.Loads);
        Assert.True(w.Host.Logs.Contains("no retries left"));
    }

    [Fact]
    public void A_video_that_fails_to_show_reports_and_is_loaded_again_after_a_second()
    {
        using var w = new AdsWorld(p => p.RewardedLoad = ScriptedLoad.Succeed);
        var failed = 0;
        w.Ads.RequestShowVideoReward(null, () => failed++);
        w.Video.RaiseFailedToShow("gone");
        Assert.Equal(1, failed);
        // The reload is due one second after the failure, so 0.9 seconds must not trigger it.
        // Unlike a closed video, this one is reloaded in place.
        w.Host.Step(0.9);
        Assert.Equal(1, w.Video.Loads);
        w.Host.Step(0.1);
        Assert.Equal(2, w.Video.Loads);
    }

    /// <summary>
    /// The rows fit a scale of 1080 divided by the shorter screen side: at 720 by 1280, 100 pixels
    /// times 1.5 is 150 units, while a shorter side of 1080 leaves the number unchanged.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 100f, 150f)]
    [InlineData(2400, 1080, 100f, 100f)]
    [InlineData(1080, 1920, 168.75f, 168.75f)]
    public void Banner_height_is_measured_in_canvas_units_once(int width, int height, float pixels, float units)
    {
        using var w = new AdsWorld(p => p.BannerHeightInPixels = pixels, width: width, height: height);
        Assert.Equal(units, w.Ads.GetHeightBanner(), 3);
        // Changing both the banner and the screen after the first call must not change the answer,
        // because the first measurement is kept.
        w.Primary.BannerHeightInPixels = 1;
        w.Host.Screen.Width = 300;
        Assert.Equal(units, w.Ads.GetHeightBanner(), 3);
    }

    [Fact]
    public void Secondary_banner_requests_wait_for_initialization_each_on_its_own()
    {
        using var w = new AdsWorld();
        // Calls the secondary directly, without AdsManager. Each call waits by itself, so three
        // calls give three shows once Ovra is ready, not one merged show.
        for (var i = 0; i < 3; i++) w.Secondary.ShowBanner();
        w.Host.RunFor(3);
        Assert.Empty(w.Ovra.BannerShows);
        w.Ovra.IsInitialized = true;
        w.Host.Step(0.5);
        Assert.Equal(3, w.Ovra.BannerShows.Count);
        Assert.All(w.Ovra.BannerPositions, p => Assert.Equal(BannerPosition.BottomCenter, p));
        Assert.Equal([("", false)], w.Ovra.Initializations);
        Assert.Same(w.Secondary, w.Ovra.Listeners.Single());
    }

    [Fact]
    public void Start_up_initializes_the_primary_with_pause_while_covered_and_requests_all_three()
    {
        using var w = new AdsWorld();
        // Covers the wiring of ids and the first loads; the expected id strings are the ones
        // AdsWorld places on the manager.
        Assert.True(w.Primary.PauseWhileCovered);
        Assert.Equal("app", w.Primary.InitializedWith);
        Assert.Equal("banner", w.Primary.Banners.Single().AdUnitId);
        Assert.Equal(AdPosition.Bottom, w.Primary.Banners.Single().Position);
        Assert.Equal("interstitial", w.Interstitial.AdUnitId);
        Assert.Equal("video", w.Video.AdUnitId);
        Assert.Equal(1, w.Video.Loads);
        Assert.True(w.Ads.SceneObject.IsKeptAcrossScenes);

        // No frame runs before the checks, so the second manager has to remove itself while it is
        // being added and leave Instance on the first.
        var duplicate = new SceneObject("again").AddComponent<AdsManager>();
        Assert.True(duplicate.SceneObject.IsDestroyed);
        Assert.Same(w.Ads, AdsManager.Instance);
    }
}
