using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Game.Services;
using Vorda.Platform;

namespace Vorda.Game.Monetization;

/// <summary>The persistent managers of ads, review and the cloud services, as placed in the boot scene.</summary>
public sealed record MonetizationManagers(
    AdsManager Ads,
    OvraAds Ovra,
    RateSystem Rate,
    GameSupporter Supporter,
    NimbraMessage Message,
    NimbraHelper Helper,
    TrackingLog Tracking);

public static class MonetizationSetup
{
    /// <summary>
    /// Creates the managers' objects, kept across scenes, with their ids and switches from the
    /// app settings. <paramref name="userRetention"/> and <paramref name="timeUserPlayed"/> give
    /// analytics the player's retention and playing time.
    /// </summary>
    public static MonetizationManagers CreateManagers(Func<int>? userRetention = null, Func<int>? timeUserPlayed = null)
    {
        var s = PlatformServices.Current.Settings;

        var ovraObject = Kept("OvraAds");
        var ovra = ovraObject.AddComponent<OvraAds>();
        ovra.GameIdGooglePlay = s.GetString("ads.secondary.gameId", "house-secondary");
        ovra.testMode = s.GetBool("ads.secondary.testMode", false);

        var ads = Kept("AdsManager").AddComponent<AdsManager>();
        ads.SecondaryNetwork = ovra;
        ads.IsShowBannerBrisco = s.GetBool("ads.primary.on", true);
        ads.TimeShowIntersitialAds = s.GetInt("ads.interstitial.pacing", 2);
        ads.AppIdAndroid = s.GetString("ads.primary.appId", "house-primary");
        ads.UseBanner = s.GetBool("ads.banner.use", true);
        ads.BannerAndroid = s.GetString("ads.primary.bannerId", "house-banner");
        ads.UseIntersitial = s.GetBool("ads.interstitial.use", true);
        ads.IntersitialAndroid = s.GetString("ads.primary.interstitialId", "house-interstitial");
        ads.UseVideoReward = s.GetBool("ads.rewarded.use", true);
        ads.VideoAndroid = s.GetString("ads.primary.rewardedId", "house-rewarded");

        var rate = Kept("RateSystem").AddComponent<RateSystem>();

        // Push messaging shares the supporter's object, so it lives as long as the supporter that starts it.
        var supporterObject = Kept("GameSupporter");
        var supporter = supporterObject.AddComponent<GameSupporter>();
        var message = supporterObject.AddComponent<NimbraMessage>();
        message.topic = s.GetString("push.topic", "TestTopic");
        supporter.IsUseRemoteConfig = RemoteConfigIsOn(s);
        supporter.IsUseNimbraMessage = s.GetBool("push.use", true);
        supporter.NimbraMessage = message;

        var helper = Kept("NimbraHelper").AddComponent<NimbraHelper>();
        var tracking = Kept("TrackingLog").AddComponent<TrackingLog>();
        tracking.nimbraHelper = helper;
        tracking.GetUserRetaintion = userRetention;
        tracking.GetTimeUserPlayed = timeUserPlayed;

        return new MonetizationManagers(ads, ovra, rate, supporter, message, helper, tracking);
    }

    /// <summary>
    /// On when switched on and given an address. Without an address there is nothing to fetch, so
    /// it is off with one line, rather than a fetch that fails with errors on every start.
    /// </summary>
    private static bool RemoteConfigIsOn(AppSettings s)
    {
        if (!s.GetBool("remoteConfig.use", true)) return false;
        if (!string.IsNullOrWhiteSpace(s.GetString("remoteConfig.url", ""))) return true;
        Log.Info("Remote configuration is off: no address is configured (app setting 'remoteConfig.url').");
        return false;
    }

    private static SceneObject Kept(string name)
    {
        var obj = new SceneObject(name);
        obj.KeepAcrossScenes();
        return obj;
    }
}
