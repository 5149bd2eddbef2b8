/*
 * Builds the running scene that the ad tests share: a headless host, scripted networks installed
 * as the platform services, and the two ad components after their first frame. The constructor's
 * order matters, because the scripts and placed values must be set before that frame, when the
 * manager reads them and starts loading. Tests then drive the public properties and dispose the
 * world to end the host.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Game.Monetization;
using Vorda.Platform;
using Vorda.Platform.Ads.Testing;
using Vorda.Platform.Cloud;

namespace Vorda.Game.Tests.Monetization;

/// <summary>An ad manager and secondary network on scripted services, started (first frame run).</summary>
public sealed class AdsWorld : IDisposable
{
    public AdsWorld(Action<ScriptedPrimaryAds>? script = null, Action<AdsManager>? place = null, int width = 540, int height = 960,
        Func<HeadlessHost, IRemoteConfig>? remoteConfig = null, IPushMessaging? push = null, IAnalytics? analytics = null, ICloudDependencies? cloud = null)
    {
        // Created first because the remoteConfig factory below receives it.
        Host = new HeadlessHost(new HeadlessHostOptions { Width = width, Height = height });
        // Load results are scripted before any component exists, so even the very first load
        // follows them.
        script?.Invoke(Primary);
        PlatformServices.Install(new PlatformServices
        {
            PrimaryAds = Primary,
            OvraAds = Ovra,
            RemoteConfig = remoteConfig?.Invoke(Host),
            PushMessaging = push,
            Analytics = analytics,
            CloudDependencies = cloud,
        });
        Secondary = new SceneObject("OvraAds").AddComponent<OvraAds>();
        Ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        Ads.SecondaryNetwork = Secondary;
        Ads.AppIdAndroid = "app";
        Ads.BannerAndroid = "banner";
        Ads.IntersitialAndroid = "interstitial";
        Ads.VideoAndroid = "video";
        // Runs after the default ids are set, so a test can override any of them.
        place?.Invoke(Ads);
        // Runs the first frame, in which the manager creates and loads its formats.
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public ScriptedPrimaryAds Primary { get; } = new();
    public ScriptedOvraAds Ovra { get; } = new();
    public AdsManager Ads { get; }
    public OvraAds Secondary { get; }

    /// <summary>
    /// The newest object, which changes when the manager replaces one. It fails if none was made,
    /// for example with the primary switched off.
    /// </summary>
    public ScriptedRewarded Video => Primary.Rewardeds[^1];
    public ScriptedInterstitial Interstitial => Primary.Interstitials[^1];

    public void Dispose() => Host.Dispose();
}
