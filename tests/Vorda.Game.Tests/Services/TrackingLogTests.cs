/*
 * Runs a TrackingLog in a headless host against scripted cloud and analytics services, and checks
 * which events reach analytics and with which parameters. World wires the tracker to a
 * NimbraHelper, whose dependency check stays open until the test answers it. The tests depend on
 * that order: step the host so the check is asked, answer it, then let a little over a second pass
 * before expecting events. The last test swaps World for AdsWorld and lets the ad manager cause
 * the events instead of calling SendEvent.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Game.Services;
using Vorda.Game.Tests.Monetization;
using Vorda.Platform;
using Vorda.Platform.Ads.Testing;
using Vorda.Platform.Cloud;
using Vorda.Platform.Cloud.Testing;

namespace Vorda.Game.Tests.Services;

public sealed class TrackingLogTests
{
    /// <summary>
    /// Property initializers run before the constructor body, so the headless host exists before
    /// the first SceneObject is made and the services are installed before any component is added.
    /// </summary>
    private sealed class World : IDisposable
    {
        public World()
        {
            PlatformServices.Install(new PlatformServices { CloudDependencies = Cloud, Analytics = Analytics });
            Supporter = new SceneObject("GameSupporter").AddComponent<GameSupporter>();
            Helper = new SceneObject("NimbraHelper").AddComponent<NimbraHelper>();
            Tracking = new SceneObject("TrackingLog").AddComponent<TrackingLog>();
            Tracking.nimbraHelper = Helper;
            // The lambda reads Retention when it is called, so a test can change the value after
            // queuing an event and see which moment the tracker sampled.
            Tracking.GetUserRetaintion = () => Retention;
            Tracking.GetTimeUserPlayed = () => 77;
        }

        public HeadlessHost Host { get; } = new();
        public ScriptedCloudDependencies Cloud { get; } = new();
        public ScriptedAnalytics Analytics { get; } = new();
        public GameSupporter Supporter { get; }
        public NimbraHelper Helper { get; }
        public TrackingLog Tracking { get; }
        public int Retention { get; set; } = 4;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Flattens the log to one string, such as "e:a=1,b=2 | f:". An event without parameters keeps
    /// its bare colon, and no events at all give an empty string.
    /// </summary>
    private static string Sent(ScriptedAnalytics analytics) =>
        string.Join(" | ", analytics.Events.Select(e => e.Name + ":" + string.Join(",", e.Parameters.Select(p => p.Name + "=" + p.Value))));

    [Fact]
    public void An_event_of_the_first_frame_goes_out_a_second_after_the_check_answers_with_the_values_of_then()
    {
        using var w = new World();
        // Sent before the first frame, when the check has not even been asked, so the event has to
        // wait.
        w.Tracking.SendEvent("early", true, ["k", "v"]);
        w.Host.Step();
        Assert.Equal(1, w.Cloud.Checks);
        w.Host.RunFor(3);
        Assert.Empty(w.Analytics.Events);

        w.Cloud.Answer(DependencyStatus.Available);
        w.Host.Step();
        Assert.True(w.Host.Logs.Contains("Nimbra ready"));
        // Changed after the event was queued but before it goes out; the expected 9 shows that the
        // player values are read at sending. The runs of 0.9 s and 0.2 s bracket the one-second
        // delay.
        w.Retention = 9;
        w.Host.RunFor(0.9);
        Assert.Empty(w.Analytics.Events);
        w.Host.RunFor(0.2);
        Assert.True(w.Host.Logs.Contains("Ready to use nimbra"));
        Assert.Equal("early:k=v,user_retention=9,playing_time=77", Sent(w.Analytics));
        Assert.Equal([("user_retention", "9"), ("playing_time", "77")], w.Analytics.UserProperties);
        Assert.True(w.Host.Logs.Contains("AppId: com.vorda.ar"));
    }

    /// <summary>
    /// Five strings make two pairs and the odd "c" is dropped; a single string makes no pair, yet
    /// the event is still sent.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "1", "b", "2", "c" }, false, "e:a=1,b=2")]
    [InlineData(new string[0], true, "e:user_retention=4,playing_time=77")]
    [InlineData(new[] { "banner", "showed" }, true, "e:banner=showed,user_retention=4,playing_time=77")]
    [InlineData(new[] { "lonely" }, false, "e:")]
    public void Parameters_are_the_pairs_of_the_array_then_the_player_values(string[] param, bool hasProperty, string expected)
    {
        using var w = new World();
        w.Host.Step();
        w.Cloud.Answer(DependencyStatus.Available);
        w.Host.RunFor(1.2);
        w.Tracking.SendEvent("e", hasProperty, param);
        w.Host.Step();
        Assert.Equal(expected, Sent(w.Analytics));
        // The two player values are also set as user properties, but not when hasProperty is
        // false.
        Assert.Equal(hasProperty ? 2 : 0, w.Analytics.UserProperties.Count);
    }

    [Fact]
    public void Unusable_services_drop_every_event_and_never_fetch_remote_configuration()
    {
        using var w = new World();
        w.Tracking.SendEvent("early", true, []);
        w.Host.Step();
        w.Cloud.Answer(DependencyStatus.UnavailableMissing);
        w.Host.RunFor(2);
        w.Tracking.SendEvent("late", false, ["a", "b"]);
        w.Host.RunFor(1);
        // A finished check and a usable service are separate flags: here the first is set and the
        // second is not.
        Assert.True(w.Helper.doneInit);
        Assert.False(w.Helper.nimbraReady);
        Assert.Empty(w.Analytics.Events);
        Assert.True(w.Host.Logs.Contains("Could not resolve all Nimbra dependencies: UnavailableMissing"));
        Assert.Empty(w.Supporter.defauls);
    }

    [Fact]
    public void Banner_and_interstitial_outcomes_of_the_ad_manager_are_reported()
    {
        var analytics = new ScriptedAnalytics();
        var cloud = new ScriptedCloudDependencies();
        // Both loads are scripted to fail, and the same analytics and cloud objects are handed in
        // so the test can answer the check and read the events.
        using var ads = new AdsWorld(p =>
        {
            p.BannerLoad = ScriptedLoad.Fail;
            p.InterstitialLoad = ScriptedLoad.Fail;
        }, analytics: analytics, cloud: cloud);
        var helper = new SceneObject("NimbraHelper").AddComponent<NimbraHelper>();
        var tracking = new SceneObject("TrackingLog").AddComponent<TrackingLog>();
        tracking.nimbraHelper = helper;
        tracking.GetUserRetaintion = () => 1;
        tracking.GetTimeUserPlayed = () => 2;
        ads.Host.Step();
        cloud.Answer(DependencyStatus.Available);
        ads.Host.RunFor(1.5);
        ads.Primary.Banners[^1].RaiseOpening();
        ads.Interstitial.RaiseOpening();
        // The start-up failures came before the tracker existed; the retries at 5 s fail again and are reported.
        ads.Host.RunFor(4);
        // Ordinal sorting makes the comparison independent of sending order, since the openings
        // are raised before the retries fail.
        Assert.Equal(
            [
                "Monetize_AdsBanner_Display:banner=fail show,user_retention=1,playing_time=2",
                "Monetize_AdsBanner_Display:banner=showed,user_retention=1,playing_time=2",
                "Monetize_AdsIntersitial_Display:intersitial=fail,user_retention=1,playing_time=2",
                "Monetize_AdsIntersitial_Display:intersitial=showed,user_retention=1,playing_time=2",
            ],
            Sent(analytics).Split(" | ").Order(StringComparer.Ordinal));
    }
}
