using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Game.Services;
using Vorda.Game.Util;
using Vorda.Platform;
using Vorda.Platform.Ads;

namespace Vorda.Game.Monetization;

/// <summary>
/// The one entry point for ads: loads the primary network's banner, interstitial and rewarded
/// video at start, retries failed loads on a timer, paces interstitials, and falls back to the
/// secondary network when the primary has nothing loaded or is switched off.
/// </summary>
#pragma warning disable IDE1006 // field names as the rest of the app knows them
public sealed class AdsManager : SingletonComponent<AdsManager>
{
    public const string NoAdsNotice = "No ads to load! Please comeback later!";
    /// <summary>
    /// Seconds between a failed load and the next try, shared by the three ad formats.
    /// </summary>
    private const float RetryDelay = 5f;
    private const int MaxVideoLoadRetries = 10;

    /// <summary>
    /// Stays null when no primary service is installed; the methods that create ads then return
    /// without doing anything.
    /// </summary>
    private IPrimaryAdsService? _ads;
    private OvraAds? _ovraAds;
    /// <summary>
    /// Interstitial requests skipped since the last one let through; PassPacing keeps the count.
    /// </summary>
    private int _currentTimeWinGame;
    /// <summary>
    /// Negative means not measured yet; GetHeightBanner replaces it with the first measured height.
    /// </summary>
    private float bannerHeight = -1;
    /// <summary>
    /// Counts load attempts, not seconds, and is compared with the limit below before each attempt.
    /// </summary>
    private float _currentTimeLoadBanner;
    private readonly float _maxTimeLoadBanner = 10;
    private float _currentTimeLoadIntersitial;
    private readonly float _maxTimeLoadIntersitial = 15;
    private int _videoLoadRetries;

    /// <summary>Success callback of the latest rewarded request.</summary>
    public Action? OnAdsComplete { get; set; }

    /// <summary>Failure callback of the latest rewarded request.</summary>
    public Action? OnAdsFail { get; set; }

    /// <summary>Master switch of the primary network; remote configuration may overwrite it.</summary>
    public bool IsShowBannerBrisco { get; set; } = true;

    /// <summary>Interstitial requests skipped after each one that shows.</summary>
    public int TimeShowIntersitialAds { get; set; }

    public string AppIdAndroid { get; set; } = "";
    public string AppIdIOS { get; set; } = "";
    /// <summary>
    /// Read when a banner is asked to show; loading does not look at it.
    /// </summary>
    public bool UseBanner { get; set; } = true;
    public string BannerAndroid { get; set; } = "";
    public string BannerIOS { get; set; } = "";
    public bool UseIntersitial { get; set; } = true;
    public string IntersitialAndroid { get; set; } = "";
    public string IntersitialIOS { get; set; } = "";
    public bool UseVideoReward { get; set; } = true;
    public string VideoAndroid { get; set; } = "";
    public string VideoIOS { get; set; } = "";

    /// <summary>The secondary network, set when the managers are placed.</summary>
    public OvraAds? SecondaryNetwork
    {
        get => _ovraAds;
        set => _ovraAds = value;
    }

    /// <summary>
    /// Runs when the banner reports Opening, not when it reports Loaded.
    /// </summary>
    public Action? OnBannerLoadCompleted { get; set; }

    public IBannerAd? bannerView { get; private set; }
    public IInterstitialAd? interstitial { get; private set; }
    public IRewardedAd? rewardedAd { get; private set; }

    protected override bool KeepAcrossScenes => true;

    protected override void OnStart()
    {
        // The service must be set before RequestAds, because the banner, interstitial and rewarded
        // loaders return early while it is null.
        _ads = PlatformServices.Current.PrimaryAds;
        if (_ads is null)
        {
            Log.Warning("No primary ads service is installed; only the secondary network can show ads.");
            return;
        }
        _ads.PauseWhileCovered = true;
        _ads.Initialize(AppIdAndroid);
        RequestAds();
    }

    // ---- operations for the screens and the controller ----

    public void RequestShowVideoReward(Action? onCompleted, Action? onFail)
    {
        if (!UseVideoReward) return;
        // Both callbacks are stored before a network is chosen, because the primary video's reward
        // and failed-to-show events arrive later and read them from here. A newer request replaces
        // them.
        OnAdsComplete = onCompleted;
        OnAdsFail = onFail;
        if (IsShowBannerBrisco && rewardedAd is { } video && video.IsLoaded())
        {
            video.Show();
            return;
        }
        // Reached when the primary switch is off, or when no primary video exists or has finished
        // loading.
        if (_ovraAds is not null && _ovraAds.IsVideoRewardReady())
        {
            _ovraAds.ShowRewardedVideo(onFail);
            return;
        }
        Log.Info("No rewarded video is ready on either ads network.");
    }

    /// <summary>
    /// Goes through pacing first, so a skipped request neither shows an ad nor runs the callback.
    /// Once a request passes, onCompleted runs before the show and whether or not a network has an
    /// ad ready.
    /// </summary>
    public void RequestShowIntersitialAds(Action? onCompleted)
    {
        if (!UseIntersitial) return;
        if (!PassPacing()) return;
        onCompleted?.Invoke();
        if (IsShowBannerBrisco && interstitial is { } ad && ad.IsLoaded())
        {
            ad.Show();
            return;
        }
        if (_ovraAds is not null && _ovraAds.IsIntersitialReady()) _ovraAds.ShowInterstitialAd(null);
    }

    /// <summary>The pacing step of an interstitial request alone: true when a request would have shown.</summary>
    public bool CanShowIntersitialAds() => PassPacing();

    /// <summary>Counts one request: false while it is one of the skipped ones.</summary>
    private bool PassPacing()
    {
        // With TimeShowIntersitialAds at 2, the count goes 0 to 1 (false), 1 to 2 (false), then
        // back to 0 (true), so one request in three passes. At 0 each request passes.
        // CanShowIntersitialAds advances this same count, so calling it is not a mere query.
        var c = _currentTimeWinGame;
        if (c < TimeShowIntersitialAds)
        {
            _currentTimeWinGame = c + 1;
            return false;
        }
        _currentTimeWinGame = 0;
        return true;
    }

    /// <summary>Makes the next interstitial request show.</summary>
    public void ResetTimeShow() => _currentTimeWinGame = TimeShowIntersitialAds;

    /// <summary>Shows the active network's banner; <paramref name="onCompleted"/> runs at once, <paramref name="onFail"/> never.</summary>
    public void RequestShowBanner(Action? onCompleted, Action? onFail)
    {
        if (!UseBanner) return;
        // Hides both networks' banners first, so that switching networks does not leave the former
        // banner on screen beside the new one.
        RequestHideBanner();
        // Tests only that a primary view exists, not that it has loaded; the secondary banner is
        // used when the switch is off or no view was made.
        if (IsShowBannerBrisco && bannerView is not null) bannerView.Show();
        else if (_ovraAds is not null) _ovraAds.ShowBanner();
        else Log.Warning("No secondary ads network is placed; no banner is shown.");
        onCompleted?.Invoke();
    }

    public void RequestHideBanner()
    {
        _ovraAds?.HideBanner();
        bannerView?.Hide();
    }

    /// <summary>The banner height in canvas units, measured once a primary banner view exists.</summary>
    public float GetHeightBanner()
    {
        if (bannerHeight >= 0) return bannerHeight;
        if (bannerView is null) return 0;
        // Pixels per canvas unit: the short side / 1080 until a large window shows more canvas instead.
        bannerHeight = bannerView.HeightInPixels / SceneObject.Runtime.Ui.ScaleFactor;
        return bannerHeight;
    }

    // ---- loading ----

    private void RequestAds()
    {
        RequestBanner();
        RequestInterstitial();
        CreateAndLoadRewardedAd();
    }

    /// <summary>
    /// Replaces the banner view with a new one and loads it. A retry after a failure comes back
    /// through here, so the handlers are attached again to the new view.
    /// </summary>
    private void RequestBanner()
    {
        if (!IsShowBannerBrisco || _ads is null) return;
        // The count passes at 0 through 10, which allows 11 attempts; this matches the "+ 1" in
        // the failure log.
        if (_currentTimeLoadBanner > _maxTimeLoadBanner) return;
        _currentTimeLoadBanner += 1f;
        bannerView?.Destroy();
        var view = _ads.CreateBanner(BannerAndroid, AdPosition.Bottom);
        bannerView = view;
        // Handlers are attached before Load so that no event it raises can be missed.
        view.Loaded += HandleAdLoaded;
        view.FailedToLoad += HandleAdFailedToLoad;
        view.Opening += HandleAdOpened;
        view.Closed += HandleAdClosed;
        view.LeavingApplication += HandleAdLeftApplication;
        view.Load(CreateAdRequest());
        // Visible only through RequestShowBanner.
        view.Hide();
    }

    private void RequestInterstitial()
    {
        if (!IsShowBannerBrisco || _ads is null) return;
        // Passes at 0 through 15, so 16 attempts are allowed, and the request made after an
        // interstitial closes counts as one of them.
        if (_currentTimeLoadIntersitial > _maxTimeLoadIntersitial) return;
        _currentTimeLoadIntersitial += 1f;
        interstitial?.Destroy();
        var ad = _ads.CreateInterstitial(IntersitialAndroid);
        interstitial = ad;
        ad.Loaded += HandleInterstitialLoaded;
        ad.FailedToLoad += HandleInterstitialFailedToLoad;
        ad.Opening += HandleInterstitialOpened;
        ad.Closed += HandleInterstitialClosed;
        ad.LeavingApplication += HandleInterstitialLeftApplication;
        ad.Load(CreateAdRequest());
    }

    /// <summary>
    /// Makes a rewarded video and loads it. Runs at start and again after each video closes, so
    /// every video after the first is served by the primary network too.
    /// </summary>
    private void CreateAndLoadRewardedAd()
    {
        if (!IsShowBannerBrisco || _ads is null) return;
        rewardedAd?.Destroy();
        var video = _ads.CreateRewarded(VideoAndroid);
        rewardedAd = video;
        // A new video starts with its full set of retries, whatever the previous one used up.
        _videoLoadRetries = 0;
        video.Loaded += HandleRewardedAdLoaded;
        video.FailedToLoad += HandleRewardedAdFailedToLoad;
        video.Opening += HandleRewardedAdOpening;
        video.FailedToShow += HandleRewardedAdFailedToShow;
        video.UserEarnedReward += HandleUserEarnedReward;
        video.Closed += HandleRewardedAdClosed;
        RequestVideoReward();
    }

    /// <summary>
    /// Loads the existing video object again instead of making a new one, so its handlers stay
    /// attached and must not be added a second time.
    /// </summary>
    private void RequestVideoReward()
    {
        if (IsShowBannerBrisco) rewardedAd?.Load(CreateAdRequest());
    }

    private static AdRequest CreateAdRequest() => AdRequest.Create();

    /// <summary>
    /// Sends one name and value pair; without a TrackingLog instance the event is dropped.
    /// </summary>
    private static void Report(string evt, string name, string value) => TrackingLog.Instance?.SendEvent(evt, true, [name, value]);

    // ---- banner events ----

    private void HandleAdLoaded() { }

    private void HandleAdFailedToLoad(string error)
    {
        Log.Info($"Banner failed to load ({error}); attempt {_currentTimeLoadBanner:0} of {_maxTimeLoadBanner + 1:0}.");
        // Scheduled after the last attempt too; RequestBanner then finds the limit passed and
        // returns, which ends the chain.
        Async.Call(RequestBanner, RetryDelay, null, false);
        Report("Monetize_AdsBanner_Display", "banner", "fail show");
    }

    private void HandleAdOpened()
    {
        Report("Monetize_AdsBanner_Display", "banner", "showed");
        OnBannerLoadCompleted?.Invoke();
    }

    private void HandleAdClosed() { }

    private void HandleAdLeftApplication() { }

    // ---- interstitial events ----

    private void HandleInterstitialLoaded() { }

    private void HandleInterstitialFailedToLoad(string error)
    {
        Log.Info($"Interstitial failed to load ({error}); attempt {_currentTimeLoadIntersitial:0} of {_maxTimeLoadIntersitial + 1:0}.");
        _ovraAds?.ShowInterstitialAd(null);
        Async.Call(RequestInterstitial, RetryDelay, null, false);
        Report("Monetize_AdsIntersitial_Display", "intersitial", "fail");
    }

    private void HandleInterstitialOpened() => Report("Monetize_AdsIntersitial_Display", "intersitial", "showed");

    /// <summary>
    /// An interstitial is replaced after it closes, so that a fresh one can load before the next
    /// request.
    /// </summary>
    private void HandleInterstitialClosed() => Async.Call(RequestInterstitial, 0.5f, null, false);

    private void HandleInterstitialLeftApplication() { }

    // ---- rewarded video events ----

    private void HandleRewardedAdLoaded() => _videoLoadRetries = 0;

    private void HandleRewardedAdFailedToLoad(string error)
    {
        // Allows 10 retries after the first load, so 11 failures in a row end the chain. A
        // successful load sets the count back to 0.
        if (_videoLoadRetries >= MaxVideoLoadRetries)
        {
            Log.Info($"Rewarded video failed to load ({error}); no retries left.");
            return;
        }
        _videoLoadRetries++;
        Log.Info($"Rewarded video failed to load ({error}); retry {_videoLoadRetries} of {MaxVideoLoadRetries} in {RetryDelay:0} s.");
        Async.Call(RequestVideoReward, RetryDelay, null, false);
    }

    private void HandleRewardedAdOpening() { }

    private void HandleRewardedAdFailedToShow(string error)
    {
        Log.Info($"Rewarded video failed to show ({error}).");
        OnAdsFail?.Invoke();
        // Tries again with the same video object, after the failure callback has run.
        Async.Call(ReloadAfterFailedShow, 1f, null, false);
    }

    private void ReloadAfterFailedShow()
    {
        if (UseVideoReward) RequestVideoReward();
    }

    private void HandleUserEarnedReward() => OnAdsComplete?.Invoke();

    /// <summary>
    /// The delay lets this handler return before CreateAndLoadRewardedAd destroys the video that
    /// raised the event.
    /// </summary>
    private void HandleRewardedAdClosed() => Async.Call(CreateAndLoadRewardedAd, 0.5f, null, false);
}
#pragma warning restore IDE1006
