/*
 * Plays the two house ad networks through a headless host, where time moves on as a test steps it.
 * Tests give load times, fill rates and failures as settings, create an ad, subscribe to its
 * events and then step: the events come from the main loop, so a step has to pass between an
 * action and the check of its events. What is on show is read from the HouseAdsScreen both
 * networks share, which holds a banner per theme and one full-screen ad. The host is created
 * before the ads in each test.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Input;
using Vorda.Engine.Ui;
using Vorda.Platform.Ads;
using Vorda.Platform.Ads.Desktop;

namespace Vorda.Platform.Tests.Ads;

public sealed class HouseAdsTests
{
    private static AppSettings Settings(params (string Key, string Value)[] values)
    {
        var s = new AppSettings();
        foreach (var (k, v) in values) s.Set(k, v);
        return s;
    }

    /// <summary>
    /// Counts the lifecycle callback in both directions, so a count of zero rules out a resume as
    /// well as a pause.
    /// </summary>
    private sealed class PauseProbe : Component
    {
        public int Pauses;

        protected override void OnPause(bool paused) => Pauses++;
    }

    [Fact]
    public void Banner_loads_after_the_latency_and_shows_as_a_320_by_50_point_strip_at_the_bottom()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Width = 540, Height = 960 });
        var ads = new HousePrimaryAds(Settings(("ads.house.primary.loadSeconds", "2")));
        var banner = ads.CreateBanner("b", AdPosition.Bottom);
        var events = new List<string>();
        banner.Loaded += () => events.Add("loaded@" + host.Runtime.Time.RealTime);
        banner.Opening += () => events.Add("opening");
        banner.Load(AdRequest.Create());
        // Show is called while the banner is still loading; the request is kept, and the banner
        // opens by itself once loaded, which gives the order loaded, opening.
        banner.Show();
        host.Step(1.5);
        // This step brings the clock to exactly 2 s and still delivers nothing; the load is
        // reported in the next step, at 1.5 + 0.5 + 0.25 = 2.25.
        host.Step(0.5);
        Assert.Empty(events);
        host.Step(0.25);
        Assert.Equal(["loaded@2.25", "opening"], events);

        var screen = HouseAdsScreen.Get();
        var strip = screen.Banner(HouseTheme.Primary)!;
        Assert.True(strip.ActiveInHierarchy);
        var rect = strip.RectTransform.WorldRect;
        // 540 px wide: a point is 540/320 px, so 50 points are 84.375 px, and one canvas unit is 0.5 px.
        Assert.Equal(84.375f, banner.HeightInPixels, 3);
        Assert.Equal(new Vector2(1080, 168.75f), new Vector2(rect.Width, rect.Height));
        Assert.Equal(0, rect.Y, 3);
        Assert.Equal(HouseAdsScreen.CanvasSortOrder, strip.Parent!.GetComponent<Canvas>()!.SortOrder);
        Assert.True(strip.IsKeptAcrossScenes);

        banner.Hide();
        Assert.False(strip.ActiveInHierarchy);
    }

    [Fact]
    public void A_banner_promotes_a_monster_with_a_headline_copy_and_a_call_to_action()
    {
        using var host = new HeadlessHost();
        var screen = HouseAdsScreen.Get();
        foreach (var theme in (HouseTheme[])[HouseTheme.Primary, HouseTheme.Secondary])
        {
            screen.ShowBanner(theme);
            var labels = new List<Label>();
            screen.Banner(theme)!.GetComponentsInChildren(labels);
            var texts = labels.Select(l => l.Text).ToList();
            Assert.Equal(["<b>" + theme.Headline + "</b>", theme.Copy, "<b>" + theme.CallToAction + "</b>"], texts);
            Assert.All(texts, t => Assert.DoesNotContain("banner", t, StringComparison.OrdinalIgnoreCase));
        }
    }

    [Fact]
    public void The_two_networks_look_different()
    {
        using var host = new HeadlessHost();
        var screen = HouseAdsScreen.Get();
        screen.ShowBanner(HouseTheme.Primary);
        screen.ShowBanner(HouseTheme.Secondary);
        var primary = screen.Banner(HouseTheme.Primary)!.GetComponent<Image>()!.Color;
        var secondary = screen.Banner(HouseTheme.Secondary)!.GetComponent<Image>()!.Color;
        Assert.NotEqual(primary, secondary);
        Assert.NotEqual(HouseTheme.Primary.Title, HouseTheme.Secondary.Title);
    }

    [Fact]
    public void Interstitial_covers_the_window_modally_pauses_and_mutes_and_closes_only_after_3_seconds()
    {
        using var host = new HeadlessHost();
        var beneath = Canvas.Create("App").SceneObject;
        var button = SceneObject.CreateUi("Beneath", beneath);
        // The button fills its canvas, so a tap at (100, 100) reaches it unless something covers
        // it. The last tap of the test proves that, which gives the zero clicks under the ad their
        // meaning.
        button.RectTransform.Stretch();
        button.AddComponent<Image>();
        var clicks = 0;
        button.AddComponent<Button>().Clicked += () => clicks++;
        var probe = new SceneObject("probe").AddComponent<PauseProbe>();

        var ads = new HousePrimaryAds(Settings(("ads.house.primary.loadSeconds", "0"))) { PauseWhileCovered = true };
        var ad = ads.CreateInterstitial("i");
        var events = new List<string>();
        ad.Opening += () => events.Add("opening");
        ad.Closed += () => events.Add("closed");
        ad.Load(AdRequest.Create());
        host.Step();
        host.Step();
        Assert.True(ad.IsLoaded());

        ad.Show();
        // Service events arrive through the main loop, never from inside the call.
        Assert.Empty(events);
        host.Step();
        Assert.Equal(["opening"], events);
        var screen = HouseAdsScreen.Get();
        Assert.NotNull(screen.FullScreenAd);
        Assert.True(host.Runtime.PointerBlocked!());
        Assert.True(host.Runtime.Time.GamePaused);
        Assert.True(host.Runtime.AudioBackend.Muted);
        // Read once the ad is up, then compared after 2.5 s of running to show that game time
        // stood still while the host went on.
        var gameTime = host.Runtime.Time.GameTime;

        host.Tap(new Vector2(100, 100));
        Assert.Equal(0, clicks);
        // The few steps and the tap before this plus 2.5 s stay below the 3 s limit, so the tap on
        // the close control must change nothing; the further 0.5 s passes the limit and the same
        // tap closes the ad.
        host.RunFor(2.5);
        host.Tap(screen.CloseControl!.SceneObject);
        Assert.NotNull(screen.FullScreenAd);
        Assert.Equal(gameTime, host.Runtime.Time.GameTime);

        host.RunFor(0.5);
        host.Tap(screen.CloseControl!.SceneObject);
        Assert.Null(screen.FullScreenAd);
        // The hook may be null once nothing covers the window, which counts as not blocked.
        Assert.False(host.Runtime.PointerBlocked?.Invoke() ?? false);
        Assert.False(host.Runtime.Time.GamePaused);
        Assert.False(host.Runtime.AudioBackend.Muted);
        host.Step();
        Assert.Equal(["opening", "closed"], events);
        // A shown ad is used up: it has to be loaded again before another Show.
        Assert.False(ad.IsLoaded());
        // The covering is not the lifecycle pause.
        Assert.Equal(0, probe.Pauses);

        host.Tap(new Vector2(100, 100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Without_pause_while_covered_game_time_and_sound_go_on()
    {
        using var host = new HeadlessHost();
        var ads = new HousePrimaryAds(Settings(("ads.house.primary.loadSeconds", "0")));
        var ad = ads.CreateInterstitial("i");
        ad.Load(AdRequest.Create());
        host.Step();
        host.Step();
        ad.Show();
        // Blocking the pointer does not depend on PauseWhileCovered; that option decides about
        // game time and sound.
        Assert.True(host.Runtime.PointerBlocked!());
        Assert.False(host.Runtime.Time.GamePaused);
        Assert.False(host.Runtime.AudioBackend.Muted);
    }

    [Theory]
    [InlineData(2.0, false)]
    [InlineData(5.0, true)]
    public void Rewarded_video_counts_down_and_rewards_only_when_watched_to_the_end(double watch, bool rewarded)
    {
        using var host = new HeadlessHost();
        var ads = new HousePrimaryAds(Settings(("ads.house.primary.loadSeconds", "0"))) { PauseWhileCovered = true };
        var video = ads.CreateRewarded("r");
        var events = new List<string>();
        video.UserEarnedReward += () => events.Add("reward");
        video.Closed += () => events.Add("closed");
        video.Load(AdRequest.Create());
        host.Step();
        host.Step();
        video.Show();
        var screen = HouseAdsScreen.Get();
        var countdown = screen.FullScreenAd!.FindChild("Countdown")!.GetComponent<Label>()!;
        Assert.Equal("Reward in 5 s", countdown.Text);
        // After 1.5 s there are 3.5 s left and the label says 4, so the remaining time is rounded
        // up.
        host.Step(1.5);
        Assert.Equal("Reward in 4 s", countdown.Text);
        // The rest of the watch time in one step: 0.5 s for a total of 2, or 3.5 s for a total of
        // exactly 5, which already counts as watched to the end. The close control works in both
        // cases, unlike an interstitial's in its first seconds; closing early just costs the
        // reward.
        host.Step(watch - 1.5);
        Assert.True(screen.CloseControl!.Interactable);
        screen.CloseControl.Press();
        host.Step();
        Assert.Equal(rewarded ? ["reward", "closed"] : ["closed"], events);
    }

    /// <summary>
    /// An interstitial ignores Escape at 1 s, before its 3 s are over, and closes at 3.2 s. A
    /// rewarded video can be left at both tested times, but at 1 s it closes without a reward and
    /// at 5.2 s the reward comes first.
    /// </summary>
    [Theory]
    [InlineData("interstitial", 1.0, false, "")]
    [InlineData("interstitial", 3.2, true, "closed")]
    [InlineData("rewarded", 1.0, true, "closed")]
    [InlineData("rewarded", 5.2, true, "reward closed")]
    public void Escape_under_a_full_screen_ad_acts_as_its_close_control_where_that_is_shown(string kind, double after, bool closes, string events)
    {
        using var host = new HeadlessHost();
        var ads = new HousePrimaryAds(Settings(("ads.house.primary.loadSeconds", "0")));
        var seen = new List<string>();
        if (kind == "interstitial")
        {
            var ad = ads.CreateInterstitial("i");
            ad.Closed += () => seen.Add("closed");
            ad.Load(AdRequest.Create());
            host.Step();
            host.Step();
            ad.Show();
        }
        else
        {
            var ad = ads.CreateRewarded("r");
            ad.UserEarnedReward += () => seen.Add("reward");
            ad.Closed += () => seen.Add("closed");
            ad.Load(AdRequest.Create());
            host.Step();
            host.Step();
            ad.Show();
        }
        host.Step(after);

        host.TapKey(Key.Escape);
        host.Step();

        Assert.Equal(closes, HouseAdsScreen.Get().FullScreenAd is null);
        Assert.Equal(events, string.Join(" ", seen));
    }

    [Fact]
    public void Failures_set_in_the_settings_reach_the_events()
    {
        using var host = new HeadlessHost();
        // failLoad and failShow name the kinds of ad that are to fail, separated by commas. The
        // video is left out of failLoad, so it loads and gets as far as the failing Show.
        var ads = new HousePrimaryAds(Settings(
            ("ads.house.primary.loadSeconds", "0"),
            ("ads.house.primary.failLoad", "banner, interstitial"),
            ("ads.house.primary.failShow", "rewarded")));
        var errors = new List<string>();
        var banner = ads.CreateBanner("b", AdPosition.Bottom);
        banner.FailedToLoad += e => errors.Add("banner: " + e);
        var interstitial = ads.CreateInterstitial("i");
        interstitial.FailedToLoad += e => errors.Add("interstitial: " + e);
        var video = ads.CreateRewarded("r");
        video.FailedToShow += e => errors.Add("show: " + e);
        banner.Load(AdRequest.Create());
        interstitial.Load(AdRequest.Create());
        video.Load(AdRequest.Create());
        host.Step();
        host.Step();
        Assert.True(video.IsLoaded());
        video.Show();
        host.Step();
        Assert.Null(HouseAdsScreen.Get().FullScreenAd);
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.StartsWith("banner: load failure", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("show: show failure", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fill_rate_of_zero_never_fills_and_a_destroyed_banner_reports_nothing()
    {
        using var host = new HeadlessHost();
        var ads = new HousePrimaryAds(Settings(("ads.house.primary.loadSeconds", "1"), ("ads.house.primary.fillRate", "0")));
        var errors = new List<string>();
        var kept = ads.CreateInterstitial("i");
        kept.FailedToLoad += errors.Add;
        var dropped = ads.CreateBanner("b", AdPosition.Bottom);
        dropped.FailedToLoad += e => errors.Add("dropped");
        kept.Load(AdRequest.Create());
        dropped.Load(AdRequest.Create());
        // Destroyed before its 1 s load is over; if the pending load still reported, "dropped"
        // would join the list. The 3 s run outlasts the latency for both.
        dropped.Destroy();
        host.RunFor(3);
        Assert.Equal(["no fill"], errors);
    }

    /// <summary>
    /// Turns each callback into a line of text, so that one list comparison checks order, placement
    /// and result together. An error is noted without its message.
    /// </summary>
    private sealed class Listener : IOvraAdsListener
    {
        public List<string> Reports { get; } = [];
        public void OnOvraAdsReady(string placementId) => Reports.Add("ready " + placementId);
        public void OnOvraAdsDidError(string message) => Reports.Add("error");
        public void OnOvraAdsDidStart(string placementId) => Reports.Add("start " + placementId);
        public void OnOvraAdsDidFinish(string placementId, ShowResult showResult) => Reports.Add($"finish {placementId} {showResult}");
    }

    [Theory]
    [InlineData("Rewarded_Android", 1.0, "Skipped")]
    [InlineData("Rewarded_Android", 5.0, "Finished")]
    [InlineData("Interstitial_Android", 3.0, "Finished")]
    public void Secondary_placements_load_after_initialization_and_report_how_they_ended(string placement, double watch, string result)
    {
        using var host = new HeadlessHost();
        // The placements setting names just the placement under test, so the expected list needs
        // no ready lines for others.
        var ovra = new HouseOvraAds(Settings(("ads.house.secondary.initSeconds", "1"), ("ads.house.secondary.loadSeconds", "1"), ("ads.house.secondary.placements", placement)));
        var listener = new Listener();
        ovra.AddListener(listener);
        ovra.Initialize("game", false);
        // One second ends initialization and loading starts from there, so the placement is not
        // ready yet; it takes another second, and one more step for the ready report.
        host.Step(1.0);
        Assert.True(ovra.IsInitialized);
        Assert.False(ovra.IsReady(placement));
        host.Step(1.0);
        host.Step();
        Assert.True(ovra.IsReady(placement));

        ovra.Show(placement);
        Assert.False(host.Runtime.Time.GamePaused);
        var screen = HouseAdsScreen.Get();
        Assert.Equal(placement.StartsWith("Rewarded", StringComparison.Ordinal) ? "OvraRewardedVideo" : "OvraInterstitial", screen.FullScreenAd!.Name);
        host.Step(watch);
        // Press works the control directly, with no pointer tap. One second into a rewarded video
        // that gives Skipped; 5 s, or 3 s of an interstitial, gives Finished.
        screen.CloseControl!.Press();
        host.Step();
        Assert.Equal([$"ready {placement}", $"start {placement}", $"finish {placement} {result}"], listener.Reports);
    }

    [Fact]
    public void A_secondary_network_set_never_to_initialize_never_shows_its_banner()
    {
        using var host = new HeadlessHost();
        // A negative time means the network never initializes, so the banner requested below stays
        // hidden through the 30 s run, and the log has to say why.
        var ovra = new HouseOvraAds(Settings(("ads.house.secondary.initSeconds", "-1")));
        ovra.Initialize("game", true);
        ovra.ShowBanner("Banner_Android");
        host.RunFor(30, 10);
        Assert.False(ovra.IsInitialized);
        Assert.False(HouseAdsScreen.Get().IsBannerVisible(HouseTheme.Secondary));
        Assert.True(host.Logs.Contains("never to initialize"));
    }

    [Fact]
    public void Only_one_full_screen_ad_at_a_time()
    {
        using var host = new HeadlessHost();
        var ovra = new HouseOvraAds(Settings(("ads.house.secondary.initSeconds", "0"), ("ads.house.secondary.loadSeconds", "0")));
        var listener = new Listener();
        ovra.AddListener(listener);
        ovra.Initialize("game", false);
        host.Step();
        host.Step();
        ovra.Show("Rewarded_Android");
        // Asked for while the video still fills the window: the second request ends as Failed,
        // reported by the next step, and the first ad stays.
        ovra.Show("Interstitial_Android");
        host.Step();
        Assert.Contains("finish Interstitial_Android Failed", listener.Reports);
        Assert.Equal("OvraRewardedVideo", HouseAdsScreen.Get().FullScreenAd!.Name);
    }
}
