/*
 * Plays interstitials, rewarded videos and banners from the platform's secondary ads service. The
 * first frame fetches that service, initializes it and registers this object as its listener;
 * until then nothing counts as ready. Interstitials and rewarded videos start at once or not at
 * all, while a banner request waits in a routine for initialization. A rewarded video's outcome
 * arrives later through the listener: failure goes to the callback stored by the request,
 * completion to the ad manager.
 */
using System.Collections;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Routines;
using Vorda.Platform;
using Vorda.Platform.Ads;

namespace Vorda.Game.Monetization;

/// <summary>
/// The secondary ads network as the ad manager's fallback: readiness, the three formats by
/// placement id, and the finish report turned into the rewarded request's callbacks.
/// </summary>
#pragma warning disable IDE1006 // field names as the rest of the app knows them
public sealed class OvraAds : SingletonComponent<OvraAds>, IOvraAdsListener
{
    private static readonly WaitSeconds BannerPoll = Wait.Seconds(0.5f);
    private IOvraAdsService? _service;

    public string GameIdGooglePlay { get; set; } = "";
    public string GameIdAppStore { get; set; } = "";
    public bool testMode { get; set; }
    public string rewardAndroidId { get; set; } = "Rewarded_Android";
    public string rewardIOSId { get; set; } = "Rewarded_iOS";
    public string bannerIdAndroid { get; set; } = "Banner_Android";
    public string bannerIdIOS { get; set; } = "Banner_iOS";
    public string IntersitialAndroid { get; set; } = "Interstitial_Android";
    public string IntersitialIOS { get; set; } = "Interstitial_iOS";

    /// <summary>Failure callback of the latest rewarded request made here.</summary>
    public Action? OnFailVideo { get; set; }

    protected override bool KeepAcrossScenes => true;

    protected override void OnStart()
    {
        _service = PlatformServices.Current.OvraAds;
        if (_service is null)
        {
            Log.Warning("No secondary ads service is installed; the fallback network has no ads.");
            return;
        }
        // The id and test switch are read only here, so they must be set before the first frame,
        // as the set-up code does right after adding the component.
        _service.Initialize(GameIdGooglePlay, testMode);
        _service.AddListener(this);
    }

    /// <summary>
    /// A missing service counts as not ready, so a true result also proves that the service can be
    /// used without a null check.
    /// </summary>
    public bool IsIntersitialReady() => _service?.IsReady(IntersitialAndroid) ?? false;

    public bool IsVideoRewardReady() => _service?.IsReady(rewardAndroidId) ?? false;

    public void ShowInterstitialAd(Action? onFail)
    {
        if (IsIntersitialReady())
        {
            _service!.Show(IntersitialAndroid);
            return;
        }
        Log.Info("Interstitial ad not ready at the moment! Please try again later!");
        onFail?.Invoke();
    }

    public void ShowRewardedVideo(Action? onFail)
    {
        // Stored before showing, so a failure report finds this request's callback; each new
        // request replaces it, even with null.
        OnFailVideo = onFail;
        if (IsVideoRewardReady())
        {
            _service!.Show(rewardAndroidId);
            return;
        }
        Log.Info("Rewarded video is not ready at the moment! Please try again later!");
    }

    public void ShowBanner() => StartRoutine(ShowBannerWhenInitialized());

    public void HideBanner() => _service?.HideBanner();

    private IEnumerator ShowBannerWhenInitialized()
    {
        // The check comes before the wait, so an initialized service gets its banner without the
        // half-second delay.
        while (true)
        {
            if (_service is { IsInitialized: true } service)
            {
                service.SetBannerPosition(BannerPosition.BottomCenter);
                service.ShowBanner(bannerIdAndroid);
                yield break;
            }
            yield return BannerPoll;
        }
    }

    public void OnOvraAdsReady(string placementId) { }

    public void OnOvraAdsDidError(string message) { }

    public void OnOvraAdsDidStart(string placementId) { }

    public void OnOvraAdsDidFinish(string placementId, ShowResult showResult)
    {
        // Tells the formats apart by placement id: a finished "Interstitial_Android" gives false
        // here, so it earns no reward.
        var rewarded = placementId == rewardAndroidId || placementId == rewardIOSId;
        switch (showResult)
        {
            case ShowResult.Failed:
                Log.Warning("The ad did not finish due to an error.");
                // Only a rewarded video answers the rewarded request; a failed interstitial is not the player's video.
                if (rewarded) OnFailVideo?.Invoke();
                break;
            case ShowResult.Finished when rewarded:
                // Looked up when the report arrives, so the callback set on the ad manager at that
                // moment is the one that runs.
                AdsManager.Instance?.OnAdsComplete?.Invoke();
                break;
        }
    }
}
#pragma warning restore IDE1006
