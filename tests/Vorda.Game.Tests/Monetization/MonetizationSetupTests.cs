/*
 * Runs the monetization managers together on the desktop services, using the repository's real
 * settings file instead of scripted networks. One test walks a session in order: install services,
 * create the managers, let start-up finish, show a banner, earn a reward and load another scene.
 * Each stage builds on the state the previous one left, so a failure early on can also explain
 * later ones.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Game.Monetization;
using Vorda.Platform;
using Vorda.Platform.Ads.Desktop;
using Vorda.Platform.Cloud.Desktop;
using Vorda.Platform.Review.Desktop;

namespace Vorda.Game.Tests.Monetization;

public sealed class MonetizationSetupTests
{
    [Fact]
    public void The_managers_start_up_on_the_desktop_services_and_survive_scene_loads()
    {
        using var host = new HeadlessHost();
        var settings = AppSettings.Load(RepoContent.PathOf("appsettings.json"));
        // Confirms that the real file was found and holds house ad settings before anything
        // depends on them.
        Assert.True(settings.Has("ads.house.rewardedSeconds"));
        PlatformServices.Install(new PlatformServices
        {
            Settings = settings,
            PrimaryAds = new HousePrimaryAds(settings),
            OvraAds = new HouseOvraAds(settings),
            CloudDependencies = new DesktopCloudDependencies(settings),
            RemoteConfig = new HttpRemoteConfig(settings),
            Analytics = new JsonLinesAnalytics(),
            PushMessaging = new DesktopPushMessaging(),
            InAppReview = new DesktopInAppReview(),
        });
        // The two functions supply the 3 and the 120 that reappear below as user_retention and
        // playing_time in the analytics event.
        var managers = MonetizationSetup.CreateManagers(() => 3, () => 120);
        Assert.Equal("house-banner", managers.Ads.BannerAndroid);
        Assert.Same(managers.Ovra, managers.Ads.SecondaryNetwork);
        Assert.Same(managers.Helper, managers.Tracking.nimbraHelper);

        // Gives the services time to finish starting, since the checks below read log lines
        // written along the way.
        host.RunFor(3);
        // No remote address is configured: remote configuration is off with one line, no error, and the placed values stay.
        Assert.True(host.Logs.Contains("Nimbra ready"));
        Assert.Single(host.Logs.Entries, e => e.Message.Contains("Remote configuration is off: no address is configured", StringComparison.Ordinal) && e.Level == Microsoft.Extensions.Logging.LogLevel.Information);
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
        Assert.True(host.Logs.Contains("Nimbra Messaging Initialized"));
        Assert.True(host.Logs.Contains("Ready to use nimbra"));
        // With no remote values fetched, these are the values the managers were created with.
        Assert.True(managers.Ads.IsShowBannerBrisco);
        Assert.Equal(2, managers.Ads.TimeShowIntersitialAds);

        managers.Ads.RequestShowBanner(null, null);
        // The banner is visible after one frame, and the analytics line is checked after a second
        // one.
        host.Step();
        Assert.True(HouseAdsScreen.Get().IsBannerVisible(HouseTheme.Primary));
        host.Step();
        Assert.True(host.Logs.Contains("Analytics event Monetize_AdsBanner_Display: banner = showed, user_retention = 3, playing_time = 120"));
        Assert.True(File.Exists(Path.Combine(host.DataFolder, "analytics.jsonl")));

        var unlocked = 0;
        managers.Ads.RequestShowVideoReward(() => unlocked++, null);
        Assert.NotNull(HouseAdsScreen.Get().FullScreenAd);
        // The close control is pressed after 5.2 seconds of the full-screen ad, and the reward is
        // checked one frame later. A longer rewardedSeconds in the settings file may require a
        // longer wait here.
        host.RunFor(5.2);
        HouseAdsScreen.Get().CloseControl!.Press();
        host.Step();
        Assert.Equal(1, unlocked);

        // An empty scene is enough: loading it clears objects that are not kept across scenes, and
        // the managers have to outlive that.
        host.Runtime.Scenes.Register(new Vorda.Engine.Scenes.DelegateSceneBuilder("Next", static () => { }));
        host.Runtime.Scenes.LoadScene("Next");
        host.RunFor(1);
        Assert.False(managers.Ads.IsDestroyed);
        Assert.False(managers.Message.IsDestroyed);
        Assert.False(managers.Helper.IsDestroyed);
        Assert.Same(managers.Tracking, Vorda.Game.Services.TrackingLog.Instance);
    }
}
